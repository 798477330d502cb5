/*
 * Puts the window into its states by command line options or, while the game runs, by xdotool, and
 * checks the effect in the log, in sound recordings and in screenshot sizes. The minimise test
 * goes through XDoToolUntil, which repeats a request until the log confirms it, and then measures
 * with Record, so a recording starts only after the game has seen the change. The fullscreen test
 * makes four runs over one data folder, where the later ones depend on what the earlier ones left
 * there.
 */
using System.Globalization;
using SkiaSharp;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>The window's states as a player meets them: minimised, fullscreen from one start to the next, muted, on a touch screen.</summary>
public sealed class WindowStateRunTests
{
    [WindowManagerFact]
    [Trait("Category", "Window")]
    public void Minimised_the_game_clock_and_the_music_stop_and_both_go_on_when_it_is_shown_again()
    {
        using var folder = new TempFolder("workshop-minimise-");
        var dir = folder.Root;
        var log = Path.Combine(dir, "game.log");
        using var screen = new VirtualScreen();
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        // Started before the game, so that a manager is there to carry out the minimising. The
        // finally below stops it even when an assert fails, and before the screen it runs on is
        // disposed.
        var manager = Tools.Start("openbox", [], env);
        using var sound = new SoundServer();
        double before = 0, minimised = 0, after = 0;
        try
        {
            // The session is measured in game time, which stands still while the window is
            // minimised. The pauses and recordings in the callback must fit into these seconds,
            // apart from the minimised part.
            var run = GameWindowRun.Start(screen.Display, sound.Address, dir,
                ["--scene", "Menu", "--data-dir", Path.Combine(dir, "data"), "--log", log, "--quit-after", GameSeconds.ToString(CultureInfo.InvariantCulture)],
                whileRunning: _ =>
                {
                    Tools.WaitFor(() => Tools.FileHas(log, "first frame drawn"), TimeSpan.FromSeconds(30), "the first frame");
                    Thread.Sleep(1000);
                    before = Record(sound, dir, "before");
                    XDoToolUntil(env, "windowminimize", log, "Window: minimised", "the game to see it minimised");
                    // What the sound server had already taken in before the pause still plays out of its buffers.
                    Thread.Sleep(500);
                    // The window stays minimised for at least 0.5 + 1.2 + 0.8 = 2.5 seconds: the
                    // pause above, the recording and the pause below. The check of the wall clock
                    // counts on more than 2, so shortening these waits means changing it too.
                    minimised = Record(sound, dir, "minimised");
                    Thread.Sleep(800);
                    XDoToolUntil(env, "windowactivate", log, "Window: shown again", "the game to see it shown again");
                    Thread.Sleep(300);
                    after = Record(sound, dir, "after");
                });

            Assert.True(run.ExitCode == 0, run.Output);
            // Music has to be above 0.005 and silence below 0.0005, a tenth of that, so a level
            // between the two passes as neither.
            Assert.True(before > 0.005 && after > 0.005, $"the menu music: RMS {before:0.#####} before, {after:0.#####} after");
            Assert.True(minimised < 0.0005, $"RMS {minimised:0.#####} while minimised");
            // The session's game time took the minimised spell longer on the wall clock.
            var lines = File.ReadAllLines(log);
            // Wall time from the first drawn frame to the end of the session, taken from the
            // stamps at the start of the log lines. With 12 seconds of game time it has to exceed
            // 14.
            var wall = Time(lines.Last(l => l.Contains($"Session ended at {GameSeconds}", StringComparison.Ordinal))) - Time(lines.First(l => l.Contains("first frame drawn", StringComparison.Ordinal)));
            Assert.True(wall.TotalSeconds > GameSeconds + 2, $"{GameSeconds} s of game time passed in {wall.TotalSeconds:0.00} s, minimised for more than 2 s");
        }
        finally { Tools.Stop(manager); }
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Fullscreen_is_remembered_like_the_size_and_the_options_win_over_it()
    {
        using var folder = new TempFolder("workshop-fullscreen-");
        var dir = folder.Root;
        var data = Path.Combine(dir, "data");
        // Its 1280x720 is the size a fullscreen shot must have, different from the 900x500 window,
        // so the picture's size tells the two states apart.
        using var screen = new VirtualScreen();
        (int, int) Shot(string name, params string[] args)
        {
            var file = Path.Combine(dir, name + ".png");
            // The extra options go at the end, and all four runs share the data folder through
            // which state passes from one to the next.
            var run = GameWindowRun.Start(screen.Display, null, dir, ["--scene", "TestPattern", "--data-dir", data, "--screenshot", $"1:{file}", "--quit-after", "1.2", .. args]);
            Assert.True(run.ExitCode == 0, run.Output);
            using var bitmap = SKBitmap.Decode(file);
            return (bitmap.Width, bitmap.Height);
        }

        // The order of these four matters. The first run leaves fullscreen and the window size
        // 900x500 behind, and the second shows fullscreen with no option given. The third
        // overrides that with --windowed and gets the size from the first, and the fourth shows
        // that windowed is now remembered.
        Assert.Equal((1280, 720), Shot("fullscreen", "--screen", "900x500", "--fullscreen"));
        Assert.Equal((1280, 720), Shot("remembered"));
        Assert.Equal((900, 500), Shot("windowed", "--windowed"));
        Assert.Equal((900, 500), Shot("remembered-windowed"));
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Muted_nothing_is_heard_and_on_a_touch_device_the_pointer_is_hidden()
    {
        using var folder = new TempFolder("workshop-mute-");
        var dir = folder.Root;
        using var screen = new VirtualScreen();
        using var sound = new SoundServer();
        var wav = Path.Combine(dir, "sound.wav");
        var recorder = sound.Record(wav);
        var run = GameWindowRun.Start(screen.Display, sound.Address, dir,
            ["--scene", "TestPattern", "--data-dir", Path.Combine(dir, "data"), "--mute", "--touch-device", "--quit-after", "2"]);
        Tools.Stop(recorder);

        Assert.True(run.ExitCode == 0, run.Output);
        // Rms also returns 0 for a file that holds no samples, so the log line about muting is
        // checked besides the level.
        Assert.True(SoundServer.Rms(wav) < 0.0005, $"RMS {SoundServer.Rms(wav)} with --mute");
        Assert.Contains("Sound: muted", run.Output);
        Assert.Contains("the pointer is hidden", run.Output);
    }

    /// <summary>
    /// The first 12 characters of a log line are its time of day: 00:01:02.500 gives 62.5 seconds.
    /// A line that starts otherwise throws.
    /// </summary>
    private static TimeSpan Time(string line) => TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);

    /// <summary>
    /// Blocks for the 1.2 seconds it records and returns the level of just that stretch, since a
    /// new recorder writes a file of its own. Each call in a folder needs another name.
    /// </summary>
    private static double Record(SoundServer sound, string dir, string name)
    {
        var wav = Path.Combine(dir, name + ".wav");
        var recorder = sound.Record(wav);
        Thread.Sleep(1200);
        Tools.Stop(recorder);
        return SoundServer.Rms(wav);
    }

    /// <summary>The session's length in game time: room for a window manager slow to take the window under load.</summary>
    private const int GameSeconds = 12;

    /// <summary>
    /// Asks again until the game logs the change: a window manager that has only just started may
    /// not have taken the window yet and drops the first request.
    /// </summary>
    private static void XDoToolUntil(Dictionary<string, string> env, string command, string log, string line, string what)
    {
        // Each try waits up to 2 seconds for the log line, so there is room for about five in the
        // 10 seconds. After that the filter on the catch no longer holds and the TimeoutException,
        // which names what was awaited, reaches the test.
        var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            XDoTool(env, command);
            try
            {
                // The whole log is searched, so the line must not have been written before the
                // first request; an older one would end the wait at once.
                Tools.WaitFor(() => Tools.FileHas(log, line), TimeSpan.FromSeconds(2), what);
                return;
            }
            catch (TimeoutException) when (DateTime.UtcNow < giveUp) { }
        }
    }

    private static void XDoTool(Dictionary<string, string> env, string command)
    {
        var x = Tools.Start("xdotool", ["search", "--name", "Brommel", command], env);
        x.WaitForExit(5000);
        Tools.Stop(x);
    }
}
