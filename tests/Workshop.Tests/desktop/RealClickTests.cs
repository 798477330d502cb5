/*
 * Drives the running game with xdotool and judges it by its log. The game writes scene dumps at
 * set times; Centre waits for a dump, finds an object in it and works out its window pixel, and
 * Click sends the mouse there. The order matters: the icon click must load the invention before
 * the second dump is taken, since that dump supplies the lever's place. The exit code and printed
 * lines are checked after the game has quit by itself.
 */
using System.Text.Json;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>
/// Clicks and a key stroke sent to the window by the X server (xdotool), whose press and release
/// come together between two frames, as a touchpad tap or a touch screen delivers them.
/// </summary>
public sealed class RealClickTests
{
    [DisplayFact]
    [Trait("Category", "Window")]
    public void A_click_within_one_frame_opens_the_icon_and_pulls_the_lever_a_double_click_pulls_it_twice_and_a_key_stroke_goes_back()
    {
        using var folder = new TempFolder("workshop-click-");
        var dir = folder.Root;
        string Dump(string name) => Path.Combine(dir, name + ".json");
        var log = Path.Combine(dir, "game.log");
        using var screen = new VirtualScreen();
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        // The timetable behind the clicks: the menu is dumped at 1 second, the invention at 4, and
        // the game quits at 9, so all input has to arrive before then.
        var run = GameWindowRun.Start(screen.Display, null, dir,
            ["--scene", "Menu", "--data-dir", Path.Combine(dir, "data"), "--screen", "1280x720", "--log", log,
             "--dump-scene", $"1:{Dump("menu")}", "--dump-scene", $"4:{Dump("invention")}", "--quit-after", "9"],
            whileRunning: _ =>
            {
                Click(env, Centre(Dump("menu"), "Page0/InventionSailor"));
                Click(env, Centre(Dump("invention"), "Lever"));
                // The pause keeps this single click apart from the double click that follows.
                Thread.Sleep(400);
                Click(env, Centre(Dump("invention"), "Lever"), "--repeat", "2", "--delay", "60");
                Thread.Sleep(400);
                // A key stroke whose press and release come together: the back key leaves the invention.
                var key = Tools.Start("xdotool", ["key", "--delay", "0", "Escape"], env);
                key.WaitForExit(5000);
                Tools.Stop(key);
            });

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("clicked InventionSailor and loading the invention!", run.Output);
        var pulls = run.Output.Split('\n').Where(l => l.Contains("Lever pulled", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("Lever", StringComparison.Ordinal))..].Trim());
        // One click and one double click make three pulls, and each flips the lever: on, then off
        // and on again. A lost or merged click would shorten the list.
        Assert.Equal(["Lever pulled on in InventionSailor", "Lever pulled off in InventionSailor", "Lever pulled on in InventionSailor"], pulls);
        // The search starts at the invention's loading line, so the menu's first loading at
        // startup does not count as the return.
        var back = run.Output.IndexOf("Scene loaded: Menu", run.Output.IndexOf("Scene loaded: InventionSailor", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.True(back > 0, run.Output);
    }

    // The centre of the object's collider in window pixels (top left origin), once the dump is written.
    private static (int X, int Y) Centre(string dumpFile, string pathEnd)
    {
        Tools.WaitFor(() => File.Exists(dumpFile), TimeSpan.FromSeconds(40), dumpFile);
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var screenHeight = dump.RootElement.GetProperty("screen")[1].GetDouble();
        // The path must equal pathEnd or end with it after a slash: "Lever" matches "A/Lever" but
        // not "A/BigLever". Objects without collider bounds are passed over, as there would be
        // nothing to aim at.
        var found = dump.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => (o.GetProperty("path").GetString() is { } p && (p == pathEnd || p.EndsWith("/" + pathEnd, StringComparison.Ordinal))) && o.TryGetProperty("colliderScreenBounds", out _));
        var b = found.GetProperty("colliderScreenBounds");
        var x = b.GetProperty("x").GetDouble() + b.GetProperty("width").GetDouble() / 2;
        // The dump measures y from the bottom, the window from the top. With a height of 720,
        // bounds at y 100 and 40 high have their centre at 120, which becomes 720 - 120 = 600.
        var y = screenHeight - (b.GetProperty("y").GetDouble() + b.GetProperty("height").GetDouble() / 2);
        return ((int)x, (int)y);
    }

    /// <summary>
    /// The options go between "click" and the button number 1, where xdotool expects them.
    /// </summary>
    private static void Click(Dictionary<string, string> env, (int X, int Y) at, params string[] clickOptions)
    {
        var x = Tools.Start("xdotool", ["mousemove", $"{at.X}", $"{at.Y}", "click", .. clickOptions, "1"], env);
        x.WaitForExit(5000);
        Tools.Stop(x);
    }
}
