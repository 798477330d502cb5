/*
 * Starts Workshop.Desktop.dll under xvfb-run with a chosen resource tree and compares pixels of
 * the screenshots with colours worked out beforehand. Both tests write a script for the game into
 * a temporary folder, pass it to RunOnVirtualScreen and look at the exit code before they open a
 * picture. The first uses the fixture assets; the second writes a small tree of its own, with one
 * atlas and one scene.
 */
using System.Diagnostics;
using SkiaSharp;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>The built program with a real window on a virtual display: real frame times, screenshots.</summary>
public sealed class WindowedRunTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "fixtures", "assets");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not share this
    /// folder, and Dispose removes it after each one.
    /// </summary>
    private readonly TempFolder _folder = new("workshop-window-");
    private string Dir => _folder.Root;

    public void Dispose() => _folder.Dispose();

    [NeedsVirtualDisplayFact]
    [Trait("Category", "Window")]
    public async Task A_windowed_script_run_saves_the_drawn_frames_at_the_window_size()
    {
        var script = Path.Combine(Dir, "shots.script");
        var scripted = Path.Combine(Dir, "scripted.png");
        var timed = Path.Combine(Dir, "timed.png");
        // The expect-scene line is the one expectation that the output must report as met. The
        // timed shot is due at 0.25, before this script's wait of 0.5 is over, so the run has not
        // quit by then.
        File.WriteAllText(script, $"wait 0.5\nshot {scripted}\nexpect-scene TestPattern\nquit\n");

        var (exit, output, stderr) = await RunOnVirtualScreen(Assets,
            "--scene", "TestPattern", "--script", script, "--screenshot", $"0.25:{timed}", "--screen", "640x360", "--data-dir", Dir);

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{stderr}");
        Assert.Contains("script: 1 expectations met", output);
        // The scene draws nothing but its camera's background, so every pixel is that colour.
        var background = new Camera().Background;
        foreach (var file in new[] { timed, scripted })
        {
            using var image = SKBitmap.Decode(file);
            Assert.Equal((640, 360), (image.Width, image.Height));
            var centre = image.GetPixel(320, 180);
            // The camera's colour parts are fractions and a pixel's are bytes, so they are scaled
            // by 255 and rounded: 0.5 gives 127.5 and becomes 128. The comparison is exact.
            Assert.Equal(((int)MathF.Round(background.R * 255), (int)MathF.Round(background.G * 255), (int)MathF.Round(background.B * 255)),
                (centre.Red, centre.Green, centre.Blue));
        }
    }

    [NeedsVirtualDisplayFact]
    [Trait("Category", "Window")]
    public async Task An_atlas_uploaded_in_bands_over_frames_draws_every_row_in_its_place()
    {
        // One picture 30 units square, red above blue, seen 10 units high at 72 pixels a unit: its
        // atlas is 2160 pixels high, many bands of 2 MiB, and the visible part (rows 720 to 1440)
        // crosses from band to band.
        var root = Path.Combine(Dir, "assets");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(root, "Big"));
        // At 100 pixels per unit the 3000-pixel drawing below is 30 units wide and high, and its
        // colours meet in the middle, at 1500.
        File.WriteAllText(Path.Combine(root, "Big.atlas.json"), """{ "folder": "Big", "pixelsPerUnit": 100 }""");
        File.WriteAllText(Path.Combine(root, "Big", "Halves.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="3000" height="3000"><rect width="3000" height="1500" fill="#ff0000"/><rect y="1500" width="3000" height="1500" fill="#0000ff"/></svg>""");
        // OrthographicSize is half the height of the view, so 5 shows 10 units on 720 pixels, 72
        // to a unit. The width shows 1280 / 72, about 17.8 units, so the picture of 30 fills the
        // window and no background can appear at the tested points.
        File.WriteAllText(Path.Combine(root, "Scenes", "Big.scene.json"), """
            { "objects": [
              { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },
              { "name": "Halves", "components": [ { "type": "Sprite", "Atlas": "Big", "Element": "Halves" } ] }
            ] }
            """);
        var shot = Path.Combine(Dir, "big.png");
        var script = Path.Combine(Dir, "big.script");
        // Waiting for the log line rather than a fixed time keeps the shot from being taken while
        // bands are still being uploaded, however slow the machine.
        File.WriteAllText(script, $"wait-log drawn with its pictures\nwait 0.1\nshot {shot}\nquit\n");

        var (exit, output, stderr) = await RunOnVirtualScreen(root,
            "--scene", "Big", "--script", script, "--screen", "1280x720", "--data-dir", Dir, "--mute");

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{stderr}");
        Assert.Contains("Atlas Big: 1 elements in one", output);
        using var image = SKBitmap.Decode(shot);
        // Red meets blue in the middle of the screen, at y = 360. Rows 350 and 370 lie ten pixels
        // either side of it, so a band put in the wrong place would move the edge across one of
        // them; 10 and 710 test the top and bottom. On the atlas these are rows 730, 1070, 1090
        // and 1430.
        foreach (var (y, red, blue) in new[] { (10, 255, 0), (350, 255, 0), (370, 0, 255), (710, 0, 255) })
            foreach (var x in new[] { 10, 640, 1270 })
            {
                var c = image.GetPixel(x, y);
                Assert.True((c.Red, c.Green, c.Blue) == (red, 0, blue), $"pixel ({x}, {y}) is {c}, wanted ({red}, 0, {blue})");
            }
    }

    /// <summary>Runs the game on a virtual screen of its own with the given resource tree; its exit status and both outputs.</summary>
    private static async Task<(int Exit, string Output, string Errors)> RunOnVirtualScreen(string assets, params string[] args)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -a xvfb-run looks for a free display number, and -s hands the next argument as a
        // whole to the X server. The game's own options have to come last, after the path of the
        // program.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll") }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["WORKSHOP_ASSETS"] = assets;
        using var p = Process.Start(psi)!;
        // Reading of standard output starts before standard error is awaited. Read one after the
        // other, the game could fill the pipe nobody reads and stop there, and neither side would
        // go on.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        var output = await stdout;
        // ExitCode may be read only once the process has ended, and the end of its outputs does
        // not yet guarantee that.
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);
        return (p.ExitCode, output, stderr);
    }
}
