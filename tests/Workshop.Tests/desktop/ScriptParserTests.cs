/*
 * Pins down the script language that drives the game: what each kind of line is parsed into, and
 * which message a faulty line gives. The tests call ScriptParser.Parse on text held in memory and
 * look at the resulting steps, so no game or window is needed. Valid single lines go through One;
 * the error cases call the parser directly and expect a ScriptParseException.
 */
using System.Numerics;
using Workshop.Desktop.Automation;
using Workshop.Platform;

namespace Workshop.Tests.Desktop;

/// <summary>
/// The expected messages are part of the contract here: rewording one in the parser means changing
/// its case below.
/// </summary>
public class ScriptParserTests
{
    /// <summary>
    /// Assert.Single also fails when a line yields no step or more than one.
    /// </summary>
    private static ScriptStep One(string line) => Assert.Single(ScriptParser.Parse("t.txt", line).Steps);

    [Fact]
    public void Steps_keep_their_line_numbers_past_comments_and_blank_lines()
    {
        var script = ScriptParser.Parse("t.txt", "# start\n\nwait 1.5   # a comment\r\n  tap 10 20\nexpect-log \"count #3\"\n");
        Assert.Equal([(3, StepKind.Wait), (4, StepKind.Tap), (5, StepKind.ExpectLog)], script.Steps.Select(s => (s.Line, s.Kind)));
        Assert.Equal(1.5, script.Steps[0].Seconds);
        Assert.Equal("count #3", script.Steps[2].Text);
    }

    /// <summary>
    /// A number at the end is the timeout, and 10 seconds apply without one. Quotes keep a number
    /// in the text: "Level 2" stays whole with timeout 10, and a 4.5 after the closing quote is the
    /// timeout.
    /// </summary>
    [Theory]
    [InlineData("wait-log Scene loaded: Menu", "Scene loaded: Menu", 10)]
    [InlineData("wait-log Scene loaded: Menu 3", "Scene loaded: Menu", 3)]
    [InlineData("wait-log \"Level 2\"", "Level 2", 10)]
    [InlineData("wait-log \"Level 2\" 4.5", "Level 2", 4.5)]
    [InlineData("wait-scene Menu", "Menu", 10)]
    [InlineData("wait-scene Menu 20", "Menu", 20)]
    public void Waits_take_a_text_and_an_optional_timeout(string line, string text, double timeout)
    {
        var s = One(line);
        Assert.Equal((text, timeout), (s.Text, s.Seconds));
    }

    [Fact]
    public void Points_are_pixels_or_object_paths_and_a_drag_has_a_default_time()
    {
        // The two kinds of point can be mixed in one drag, and the @ is not kept in ObjectPath.
        // Without a third value the drag takes 0.5 seconds.
        var drag = One("drag 10 20 @Page1/InventionClock/Lock");
        Assert.Equal((ScriptPoint.Pixels(10, 20), "Page1/InventionClock/Lock", 0.5), (drag.From, drag.To.ObjectPath, drag.Seconds));
        Assert.Equal(2, One("drag @A @B 2").Seconds);
        // Scripts count y from the top of the window, the screen from the bottom: 720 - 100 = 620,
        // with x unchanged.
        Assert.Equal(new Vector2(300, 620), ScriptPoint.WindowToScreen(new Vector2(300, 100), new Vector2(1280, 720)));
    }

    /// <summary>
    /// "return" and "q" show that case does not matter, and a digit stands for the Alpha key of
    /// that number.
    /// </summary>
    [Theory]
    [InlineData("key Escape", Key.Escape)]
    [InlineData("key return", Key.Return)]
    [InlineData("key F11", Key.F11)]
    [InlineData("key q", Key.Q)]
    [InlineData("key 7", Key.Alpha7)]
    public void Keys_are_named_letters_or_digits(string line, Key key) => Assert.Equal(key, One(line).Key);

    /// <summary>
    /// Value stays text for every kind. An unquoted string runs to the end of the line, a missing
    /// one is empty, and quotes preserve spaces at either end.
    /// </summary>
    [Theory]
    [InlineData("set-pref Volume float 0.25", PrefKind.Float, "0.25")]
    [InlineData("set-pref Count int -3", PrefKind.Int, "-3")]
    [InlineData("set-pref Name string Brommel the Old", PrefKind.String, "Brommel the Old")]
    [InlineData("set-pref Name string", PrefKind.String, "")]
    [InlineData("set-pref Name string \"  padded \"", PrefKind.String, "  padded ")]
    public void Preferences_are_set_by_kind(string line, PrefKind kind, string value)
    {
        var s = One(line);
        Assert.Equal((kind, value), (s.PrefKind, s.Value));
    }

    [Theory]
    [InlineData("wait 1\njump 3", "script: line 2: expected a step (wait, wait-scene")]
    [InlineData("wait", "script: line 1: expected wait SECONDS, found nothing")]
    [InlineData("\n\nwait soon", "script: line 3: expected seconds (a number of 0 or more), found \"soon\"")]
    [InlineData("wait -1", "script: line 1: expected seconds")]
    [InlineData("tap 10", "script: line 1: expected a point (X Y or @PATH), found \"10\"")]
    [InlineData("tap @", "script: line 1: expected an object path after @")]
    [InlineData("tap 1 2 3", "script: line 1: expected tap P (X Y or @PATH)")]
    [InlineData("drag 1 2", "script: line 1: expected a point (X Y or @PATH), found nothing")]
    [InlineData("drag @A @B soon", "script: line 1: expected seconds")]
    [InlineData("key Hyper", "script: line 1: expected a key")]
    [InlineData("type", "script: line 1: expected type TEXT, found nothing")]
    [InlineData("set-pref Volume double 1", "script: line 1: expected int, float or string, found \"double\"")]
    [InlineData("set-pref Count int many", "script: line 1: expected a whole number, found \"many\"")]
    [InlineData("set-pref Count int 1 2", "script: line 1: expected one int value")]
    [InlineData("set-pref Volume float", "script: line 1: expected set-pref KEY int|float|string VALUE")]
    [InlineData("expect-active Lock true", "script: line 1: expected expect-active @PATH true|false")]
    [InlineData("expect-active @Lock yes", "script: line 1: expected expect-active @PATH true|false")]
    [InlineData("expect-log \"unclosed", "script: line 1: expected a closing quote")]
    [InlineData("expect-pref Volume", "script: line 1: expected expect-pref KEY VALUE")]
    [InlineData("quit now", "script: line 1: expected nothing after quit, found \"now\"")]
    public void A_line_that_cannot_be_read_is_an_error_with_its_line_number(string text, string message)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("t.txt", text));
        // The messages start with "script: line N", not with the file name given to Parse;
        // comparing only the start leaves room for longer endings, such as the list of steps.
        Assert.StartsWith(message, e.Message);
    }
}
