/*
 * Starts the game on an Xvfb screen through GameWindowRun and judges it from outside: by exit
 * code, output, screenshot pixels and recorded sound level. The checks of the test pattern's
 * frame, taps and sound read one lazily made Session, so RunPattern runs once for them. The tests
 * of keys, resizing, scaled art and bad options start runs in folders of their own. Where a test
 * drives a live window, it does so in the whileRunning callback, first waiting in WaitForWindow
 * and then calling xdotool; the asserts on the run follow after it has returned.
 */
using System.Globalization;
using SkiaSharp;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>
/// The real game in a virtual screen with a sound server of its own, on the test pattern scene:
/// sprites, clipped and mirrored sprites, depth order, a half-transparent sprite, a darkening
/// quad, the overlay camera, the interface bar and a line of text in each of the ten languages,
/// with a sound playing. One session is shared by the checks of its frame.
/// </summary>
public sealed class WindowEndToEndTests
{
    /// <summary>
    /// The bitmaps and the sound level are held in memory because the temporary folder is disposed
    /// when RunPattern returns. Dir is only the path it had, not a place to read from later.
    /// </summary>
    private sealed record Session(GameWindowRun Run, string Dir, SKBitmap Shot, SKBitmap CommandLineShot, SKBitmap Tapped, double Rms);

    /// <summary>
    /// Lazy runs RunPattern on the first read of Value and lets other threads wait for that result.
    /// It keeps an exception too: if the run fails, the tests that share it fail with the same
    /// error, without another start of the game.
    /// </summary>
    private static readonly Lazy<Session> Pattern = new(RunPattern);

    /// <summary>
    /// Makes the shared session: script, screen and sound server first, then the recorder, then the
    /// game. The results are loaded only after the recorder has stopped and the exit code is known
    /// to be 0.
    /// </summary>
    private static Session RunPattern()
    {
        using var folder = new TempFolder("workshop-window-");
        var dir = folder.Root;
        // The command line's shot is due at 1 and the script's own after a wait of 1.5, both ahead
        // of the taps, so one table of expected pixels serves both. The third shot comes 0.3 after
        // the taps and shows what they changed.
        var script = Path.Combine(dir, "pattern.script");
        // After the frame is saved, the script taps the toggle off and the slider near its left end.
        File.WriteAllText(script, $"wait 1.5\nshot {Path.Combine(dir, "script.png")}\ntap 1070 30\ntap 1120 30\nwait 0.3\nshot {Path.Combine(dir, "tapped.png")}\nwait 0.5\nquit\n");
        using var screen = new VirtualScreen();
        using var sound = new SoundServer();
        var wav = Path.Combine(dir, "sound.wav");
        // Recording begins before the game does, so a sound played at the very start is in the
        // file as well.
        var recorder = sound.Record(wav);
        var run = GameWindowRun.Start(screen.Display, sound.Address, dir,
            ["--scene", "TestPattern", "--data-dir", Path.Combine(dir, "data"), "--screen", "1280x720", "--seed", "1",
             "--screenshot", $"1:{Path.Combine(dir, "cli.png")}", "--script", script]);
        // Leaves the recorder a moment to take in the last of the sound. Stopping it kills the
        // process, so the WAV header may not hold the final length; Rms then reads to the end of
        // the file.
        Thread.Sleep(300);
        Tools.Stop(recorder);
        // Checked before the pictures are loaded, so a game that failed is reported with its
        // output and not as a missing file.
        Assert.True(run.ExitCode == 0, run.Output);
        return new Session(run, dir, Load(Path.Combine(dir, "script.png"), run), Load(Path.Combine(dir, "cli.png"), run),
            Load(Path.Combine(dir, "tapped.png"), run), SoundServer.Rms(wav));
    }

    /// <summary>
    /// A missing picture is reported together with the game's output, which is where the reason for
    /// it would be found.
    /// </summary>
    private static SKBitmap Load(string file, GameWindowRun run) =>
        File.Exists(file) ? SKBitmap.Decode(file) : throw new FileNotFoundException($"{file} was not written:\n{run.Output}");

    [DisplayFact]
    [Trait("Category", "Window")]
    public void The_script_and_the_command_line_both_save_the_whole_window()
    {
        var s = Pattern.Value;
        Assert.Equal((1280, 720), (s.Shot.Width, s.Shot.Height));
        Assert.Equal((1280, 720), (s.CommandLineShot.Width, s.CommandLineShot.Height));
        Assert.DoesNotContain("[error]", s.Run.Output);
    }

    /// <summary>
    /// The points belong to a 1280x720 frame, and 202020 is the plain background. The
    /// half-transparent white gives (255 + 32) / 2 = 143.5, hence 8F (143). The darkening quad
    /// leaves 0D, 13 of the background's 32. The split sprite is yellow then magenta and its
    /// mirrored twin magenta then yellow, so a lost flip shows up. A layout change in the scene
    /// means new coordinates here.
    /// </summary>
    [DisplayTheory]
    [Trait("Category", "Window")]
    [InlineData(208, 144, "FF0000", "a plain sprite")]
    [InlineData(604, 144, "FFFF00", "left half of the split sprite")]
    [InlineData(676, 144, "FF00FF", "right half of the split sprite")]
    [InlineData(820, 144, "FF00FF", "left half of the mirrored split sprite")]
    [InlineData(892, 144, "FFFF00", "right half of the mirrored split sprite")]
    [InlineData(1072, 144, "0000FF", "the bar inside its clip area")]
    [InlineData(980, 144, "202020", "the bar left of its clip area")]
    [InlineData(1200, 144, "202020", "the bar right of its clip area")]
    [InlineData(200, 324, "FF8000", "the near sprite over the far one")]
    [InlineData(290, 324, "00FFFF", "the far sprite beside the near one")]
    [InlineData(424, 324, "8F8F8F", "a white sprite at half alpha over the background")]
    [InlineData(316, 540, "202020", "the transparent hole of the ring")]
    [InlineData(402, 540, "C9943A", "the ring itself")]
    [InlineData(172, 540, "0D0D0D", "the darkening quad")]
    [InlineData(1180, 648, "00FF00", "the overlay camera's sprite over the main camera's")]
    [InlineData(1120, 590, "FF0000", "the main camera's sprite around it")]
    [InlineData(1000, 8, "5A3A22", "the interface bar")]
    [InlineData(30, 15, "2F8F8A", "the button")]
    [InlineData(1070, 30, "2F8F8A", "the check mark of the toggle that is on")]
    [InlineData(1052, 12, "F4EAD2", "the toggle around it")]
    [InlineData(1130, 30, "F0B030", "the slider's fill up to its value")]
    [InlineData(1250, 30, "2A1A10", "the slider beyond its value")]
    public void The_frame_shows_each_thing_where_it_belongs(int x, int y, string hex, string what)
    {
        var expected = SKColor.Parse(hex);
        // The script and the command line save their pictures separately, so the same point is
        // checked in both.
        foreach (var shot in new[] { Pattern.Value.Shot, Pattern.Value.CommandLineShot })
        {
            var c = shot.GetPixel(x, y);
            // The largest difference of the three colour channels; alpha is not compared. Up to 4
            // is allowed for blending and rounding: against 8F8F8F a found 939393 is off by 4 and
            // passes, 949494 is off by 5 and fails.
            var off = Math.Max(Math.Abs(c.Red - expected.Red), Math.Max(Math.Abs(c.Green - expected.Green), Math.Abs(c.Blue - expected.Blue)));
            Assert.True(off <= 4, $"{what} at ({x}, {y}): expected #{hex}, found {c}");
        }
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Taps_from_the_script_reach_the_widgets_in_the_window()
    {
        // The points match the script's taps at (1070, 30) and (1120, 30). In the frame before
        // them, (1070, 30) had the check mark's colour and the slider was filled at least to x =
        // 1130. Now the fill must reach 1117 and end before 1160. These are flat colours, compared
        // exactly.
        var tapped = Pattern.Value.Tapped;
        Assert.Equal(SKColor.Parse("F4EAD2"), tapped.GetPixel(1070, 30)); // the toggle is off: no check mark
        Assert.Equal(SKColor.Parse("2A1A10"), tapped.GetPixel(1160, 30)); // the slider's fill ends near its left end
        Assert.Equal(SKColor.Parse("F0B030"), tapped.GetPixel(1117, 30));
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Every_language_line_is_drawn_and_the_colour_tag_colours_its_run()
    {
        var shot = Pattern.Value.Shot;
        for (var line = 0; line < 10; line++)
        {
            var top = 259 + (int)(line * 43.2) - 15;
            // The line's second half, past the language's name: the words in that language.
            var lit = Count(shot, 700, top, 860, top + 30, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
            Assert.True(lit > 60, $"line {line}: only {lit} bright pixels where its words should be");
        }
        // The box lies over the text in the interface bar. Green and blue must stay below 90,
        // which leaves out white letters and the paler edge pixels of red ones.
        var red = Count(shot, 187, 10, 600, 52, c => c.Red > 200 && c.Green < 90 && c.Blue < 90);
        Assert.True(red > 80, $"only {red} pixels of the colour-tagged run");
    }

    /// <summary>
    /// Counts the matching pixels from (x0, y0) up to but not including x1 and y1. The caller keeps
    /// the box inside the picture.
    /// </summary>
    private static int Count(SKBitmap b, int x0, int y0, int x1, int y1, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(b.GetPixel(x, y))) n++;
        return n;
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void The_scene_sound_reaches_the_sound_server()
    {
        // Rms gives 0 for silence and 1 for full scale, so the limit of 0.005 is about 164 of
        // 32768 in a 16-bit sample.
        var rms = Pattern.Value.Rms;
        Assert.True(rms > 0.005, $"recorded RMS {rms.ToString("0.#####", CultureInfo.InvariantCulture)}: silence");
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Escape_and_the_screenshot_keys_neither_quit_nor_write_files_and_the_window_keeps_its_size()
    {
        using var folder = new TempFolder("workshop-keys-");
        var dir = folder.Root;
        var data = Path.Combine(dir, "data");
        // Filled in by the callback, because the window's properties can be asked for only while
        // the window exists; the asserts on them come after the run.
        var properties = "";
        using var screen = new VirtualScreen();
        var first = GameWindowRun.Start(screen.Display, null, dir,
            // Long enough for seven xdotool runs on a loaded machine: the keys must land before the session ends.
            ["--scene", "TestPattern", "--data-dir", data, "--screen", "900x500", "--log", Path.Combine(data, "first.log"), "--quit-after", "12"],
            whileRunning: _ =>
            {
                var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
                WaitForWindow(env, Path.Combine(data, "first.log"));
                properties = WindowProperties(env);
                // Escape comes before alt+Return, so the fullscreen line in the log also shows
                // that the window still took keys after it. The second alt+Return leaves
                // fullscreen again, and the next run can expect 900x500.
                foreach (var keys in new[] { "F12", "ctrl+F12", "Escape", "alt+Return", "alt+Return" })
                {
                    var x = Tools.Start("xdotool", ["search", "--name", "Brommel", "windowfocus", "--sync", "key", keys], env);
                    // Waits up to five seconds without throwing; Stop then ends an xdotool that
                    // still hangs, so it cannot hold up the session.
                    x.WaitForExit(5000);
                    Tools.Stop(x);
                    Thread.Sleep(200);
                }
                // Focus to the desktop (the root window) and back: the pause notification both ways.
                foreach (var target in new[] { "root", "game" })
                {
                    // With a depth of 0 the search looks at the root window only, and the empty
                    // name matches it whatever it is called. Moving the focus there takes it from
                    // the game without needing a second window.
                    var x = target == "root"
                        ? Tools.Start("xdotool", ["search", "--maxdepth", "0", "--name", "", "windowfocus"], env)
                        : Tools.Start("xdotool", ["search", "--name", "Brommel", "windowfocus"], env);
                    x.WaitForExit(5000);
                    Tools.Stop(x);
                    Thread.Sleep(400);
                }
            });

        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("_NET_WM_NAME(UTF8_STRING) = \"Brommel's Workshop\"", properties);
        Assert.Contains("Icon (64 x 64)", properties);
        Assert.Contains("Window: fullscreen", first.Output); // the keys did reach the window
        Assert.Contains("Session ended at 12", first.Output);  // Escape did not end it early
        // The second search starts where the first line was found, so the order counts: focus back
        // must be logged after focus lost. The test for lost >= 0 has to come first, since IndexOf
        // throws on a negative start.
        var lost = first.Output.IndexOf("Window: focus lost, the game is told to pause", StringComparison.Ordinal);
        Assert.True(lost >= 0 && first.Output.IndexOf("Window: focus back, the game is told to go on", lost, StringComparison.Ordinal) > lost, first.Output);
        // The log was sent into the data folder too, so that folder is the one entry expected. A
        // picture written here by F12 or ctrl+F12 would be a second one.
        Assert.Equal(["data"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName));

        // This picture goes into the folder whose contents were just checked, so the second run
        // must stay below that check. It gets the same data folder but no --screen, and so has to
        // take 900x500 from what the first run remembered.
        var shot = Path.Combine(dir, "again.png");
        var second = GameWindowRun.Start(screen.Display, null, dir,
            ["--scene", "TestPattern", "--data-dir", data, "--screenshot", $"0.5:{shot}", "--dump-scene", $"0:{Path.Combine(data, "start.json")}", "--quit-after", "1"]);
        Assert.True(second.ExitCode == 0, second.Output);
        // The scene saw the remembered size from its start, before the first frame.
        using (var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "start.json"))))
            Assert.Equal("[900,500]", dump.RootElement.GetProperty("screen").GetRawText().Replace(" ", "").Replace("\n", ""));
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((900, 500), (bitmap.Width, bitmap.Height));
    }

    // The game's window is shown (a slow machine may take seconds to start it), and has drawn a few frames.
    private static void WaitForWindow(Dictionary<string, string> env, string log)
    {
        // A log that does not exist yet counts as not having the text, because FileHas turns the
        // IOException into false. The wait may therefore begin before the game has created it.
        Tools.WaitFor(() => Tools.FileHas(log, "Window: first frame drawn"), TimeSpan.FromSeconds(30), "the first frame");
        Tools.WaitFor(() =>
        {
            var find = Tools.Start("xdotool", ["search", "--onlyvisible", "--name", "Brommel"], env);
            find.WaitForExit(5000);
            // ExitCode throws while a process is still running, so HasExited is asked first. A
            // search that hangs counts as not found and is tried again.
            var found = find.HasExited && find.ExitCode == 0;
            Tools.Stop(find);
            return found;
        }, TimeSpan.FromSeconds(30), "the game window");
        Thread.Sleep(700);
    }

    /// <summary>
    /// Asks xdotool for the id of the visible window and xprop for its name and icon. Both are
    /// started with capture, or Tools.Start would drain the output that is read here.
    /// </summary>
    private static string WindowProperties(Dictionary<string, string> env)
    {
        var find = Tools.Start("xdotool", ["search", "--onlyvisible", "--name", "Brommel"], env, capture: true);
        find.WaitForExit(5000);
        // The first match is taken; no match gives an empty id, not null.
        var id = find.StandardOutput.ReadLine() ?? "";
        Tools.Stop(find);
        var prop = Tools.Start("xprop", ["-id", id, "_NET_WM_NAME", "_NET_WM_ICON"], env, capture: true);
        // ReadToEnd returns when xprop closes its output, so no separate wait is needed before
        // Stop.
        var text = prop.StandardOutput.ReadToEnd();
        Tools.Stop(prop);
        return text;
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void After_a_resize_the_art_is_rasterized_again_for_the_new_size()
    {
        using var folder = new TempFolder("workshop-resize-");
        var dir = folder.Root;
        var shot = Path.Combine(dir, "resized.png");
        using var screen = new VirtualScreen();
        // The resize has to be done before the shot at 4. WaitForWindow makes sure that there is a
        // window to resize and that it has been drawn at the old size first.
        var run = GameWindowRun.Start(screen.Display, null, dir,
            ["--scene", "TestPattern", "--data-dir", Path.Combine(dir, "data"), "--screen", "640x360", "--log", Path.Combine(dir, "game.log"), "--screenshot", $"4:{shot}", "--quit-after", "4.5"],
            whileRunning: _ =>
            {
                WaitForWindow(new() { ["DISPLAY"] = screen.Display }, Path.Combine(dir, "game.log"));
                var x = Tools.Start("xdotool", ["search", "--name", "Brommel", "windowsize", "1280", "720"], new() { ["DISPLAY"] = screen.Display });
                x.WaitForExit(5000);
                Tools.Stop(x);
            });

        Assert.True(run.ExitCode == 0, run.Output);
        // The view is 10 units high: 360 / 36 before the resize and 720 / 72 after it. Both
        // figures must be logged, which shows that the art was made for the small window and then
        // again for the large one.
        Assert.Contains("at 36 px per unit", run.Output);
        Assert.Contains("rasterized again for the size it is drawn at, 512x512 at 72 px per unit", run.Output);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The same points as in the shared 1280x720 session, a plain sprite and the ring, here
        // compared exactly: the resized window must show the same layout.
        Assert.Equal(new SKColor(0xFF, 0, 0), bitmap.GetPixel(208, 144));
        Assert.Equal(new SKColor(0xC9, 0x94, 0x3A), bitmap.GetPixel(402, 540));
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void Art_drawn_scaled_down_is_rasterized_for_the_size_it_shows_at()
    {
        // The characters are drawn in the menu's pixel units and come into an invention at 0.013:
        // rasterized at the invention camera's 72 px per unit they would need a texture 77 times
        // too large (shrunk to fit 8192 pixels, and seconds to draw).
        using var folder = new TempFolder("workshop-scaled-");
        var dir = folder.Root;
        using var screen = new VirtualScreen();
        var run = GameWindowRun.Start(screen.Display, null, dir,
            ["--scene", "CharacterShowcase", "--data-dir", Path.Combine(dir, "data"), "--screen", "1280x720", "--quit-after", "2"]);

        Assert.True(run.ExitCode == 0, run.Output);
        // The figure is 72 * 0.013 = 0.936, logged as 0.9. Effects must keep the full 72, so the
        // reduction is per atlas and not for the whole scene.
        Assert.Matches(@"Atlas Characters/Brommel: \d+ elements in one \d+x\d+ texture at 0\.9 px per unit", run.Output);
        Assert.Matches(@"Atlas Characters/Effects: \d+ elements in one \d+x\d+ texture at 72 px per unit", run.Output);
        Assert.DoesNotContain("rasterized again", run.Output); // the bubble popping in from nothing is not taken at its first size
    }

    /// <summary>
    /// A plain Theory, since it needs no display tools. It covers an empty display name and a
    /// number on which no server is expected to run.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":249")]
    public void Without_a_display_the_game_fails_with_one_line_that_says_so(string display)
    {
        using var folder = new TempFolder("workshop-nodisplay-");
        var dir = folder.Root;
        var run = GameWindowRun.Start(display, null, dir, ["--scene", "TestPattern", "--data-dir", dir, "--quit-after", "0.3"]);

        Assert.True(run.ExitCode == 1, run.Output);
        // Empty entries are dropped so that the final line break does not count as a line.
        // Anything beyond the one message, such as a stack trace, makes Single fail.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No display to open the game window on", line);
        Assert.Contains("--headless", line);
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void A_window_larger_than_the_display_is_a_bad_option_told_in_one_line()
    {
        using var folder = new TempFolder("workshop-huge-");
        var dir = folder.Root;
        using var screen = new VirtualScreen();
        // 1281x720 is the edge case, one pixel wider than the screen; the other two are far beyond
        // it.
        foreach (var size in new[] { "32767x32767", "100000x100000", "1281x720" })
        {
            var run = GameWindowRun.Start(screen.Display, null, dir, ["--scene", "TestPattern", "--data-dir", Path.Combine(dir, "data"), "--screen", size, "--quit-after", "1"]);
            // A bad option ends with 2, while a missing display ends with 1. Other output is
            // allowed here, but only one line may mention --screen.
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.Output.Split('\n'), l => l.Contains("--screen"));
            Assert.Contains("does not fit on the display (1280x720)", line);
        }
    }
}
