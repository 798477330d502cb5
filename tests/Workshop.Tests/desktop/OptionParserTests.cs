/*
 * Checks how OptionParser.Parse turns a command line into settings and how a bad one is refused.
 * One test passes a long valid line and compares the parsed properties; the other feeds broken
 * lines to the parser and then to GameRunner.Run. The parser reports a problem by throwing, while
 * Run turns the same problem into an exit code.
 */
using System.Numerics;
using Workshop.Desktop;

namespace Workshop.Tests.Desktop;

// GameRunner.Run logs its refusal, so these run apart from tests that listen to the log.
[Collection(ExecutableCollection.Name)]
public class OptionParserTests
{
    [Fact]
    public void Every_option_is_read_into_its_setting()
    {
        // --log and --screenshot appear twice to show that repeated options add up, in the order
        // given, instead of the last one winning.
        var o = OptionParser.Parse([
            "--headless", "--fast", "--data-dir", "d", "--scene", "Menu", "--script", "s.txt", "--quit-after", "2.5",
            "--screen", "1024x768", "--device-language", "Swedish", "--seed", "-7", "--log", "a.log", "--log", "b.log",
            "--dump-scene", "1.5:out/scene.json", "--screenshot", "1:a.png", "--screenshot", "2:C:/shots/b.png", "--dev",
            "--touch-device",
        ]);
        Assert.True(o.Headless && o.Fast && o.Dev && o.TouchDevice);
        Assert.Equal(("d", "Menu", "s.txt", 2.5, new Vector2(1024, 768), "Swedish", -7),
            (o.DataDir, o.Scene, o.ScriptFile, o.QuitAfter, o.Screen, o.DeviceLanguage, o.Seed));
        Assert.Equal(["a.log", "b.log"], o.LogFiles);
        Assert.Equal([new TimedFile(1.5, "out/scene.json")], o.SceneDumps);
        // Only the first colon parts the time from the file, so "2:C:/shots/b.png" gives 2 seconds
        // and a path that keeps its own colon.
        Assert.Equal([new TimedFile(1, "a.png"), new TimedFile(2, "C:/shots/b.png")], o.Screenshots);
    }

    /// <summary>
    /// In the third case --headless follows --scene: a word that is itself an option is not taken
    /// as the missing value.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--window\"", "--window")]
    [InlineData("--scene: expected a value", "--scene")]
    [InlineData("--scene: expected a value", "--scene", "--headless")]
    [InlineData("--quit-after: expected seconds", "--quit-after", "soon")]
    [InlineData("--quit-after: expected seconds", "--quit-after", "-1")]
    [InlineData("--screen: expected WIDTHxHEIGHT", "--screen", "1280")]
    [InlineData("--screen: expected WIDTHxHEIGHT", "--screen", "0x720")]
    [InlineData("--screen: expected WIDTHxHEIGHT", "--screen", "-5x7")]
    [InlineData("--seed: expected a whole number", "--seed", "1.5")]
    [InlineData("--device-language: expected a language name", "--device-language", "Elvish")]
    [InlineData("--device-language: expected a language name", "--device-language", "3")]
    [InlineData("--dump-scene: expected SECONDS:FILE", "--dump-scene", "scene.json")]
    [InlineData("--dump-scene: expected SECONDS:FILE", "--dump-scene", "2:")]
    [InlineData("--screenshot: expected seconds", "--screenshot", "x:a.png")]
    public void A_bad_command_line_names_the_option_and_exits_with_2(string message, params string[] args)
    {
        // Only the start of the message is compared, so the parser may add details after it.
        var e = Assert.Throws<OptionException>(() => OptionParser.Parse(args));
        Assert.StartsWith(message, e.Message);
        Assert.Equal(ExitCode.BadUsage, GameRunner.Run(args));
    }
}
