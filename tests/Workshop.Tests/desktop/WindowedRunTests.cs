using System.Diagnostics;
using SkiaSharp;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>The built program with a real window on a virtual display: real frame times, screenshots.</summary>
public sealed class WindowedRunTests : IDisposable
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "fixtures", "assets");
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
        File.WriteAllText(script, $"wait 0.5\nshot {scripted}\nexpect-scene TestPattern\nquit\n");

        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll"),
                     "--scene", "TestPattern", "--script", script, "--screenshot", $"0.25:{timed}", "--screen", "640x360", "--data-dir", Dir })
            psi.ArgumentList.Add(a);
        psi.Environment["WORKSHOP_ASSETS"] = Assets;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        var output = await stdout;
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}\n{stderr}");
        Assert.Contains("script: 1 expectations met", output);
        // The scene draws nothing but its camera's background, so every pixel is that colour.
        var background = new Camera().Background;
        foreach (var file in new[] { timed, scripted })
        {
            using var image = SKBitmap.Decode(file);
            Assert.Equal((640, 360), (image.Width, image.Height));
            var centre = image.GetPixel(320, 180);
            Assert.Equal(((int)MathF.Round(background.R * 255), (int)MathF.Round(background.G * 255), (int)MathF.Round(background.B * 255)),
                (centre.Red, centre.Green, centre.Blue));
        }
    }
}
