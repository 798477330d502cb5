/*
 * Runs the built desktop program as a child process under a virtual display, with its routes to a
 * sound device closed through environment variables. A short script waits, checks the scene and
 * quits, so the run ends by itself. The verdict comes from the exit code and the combined output,
 * not from objects inside the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Workshop.Tests.Desktop;

namespace Workshop.Tests.Platform;

/// <summary>The windowed program where no sound device can be opened: one warning, and the game goes on.</summary>
public sealed class NoSoundDeviceRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("workshop-nosound-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [NeedsVirtualDisplayFact]
    public async Task Without_a_sound_device_the_game_warns_once_and_runs_silently()
    {
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, "wait 0.5\nexpect-scene TestPattern\nquit\n");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -a, xvfb-run picks a free display number, so parallel runs do not collide.
        foreach (var a in new[] { "-a", "dotnet", Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll"),
                     "--scene", "TestPattern", "--script", script, "--screen", "320x180", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        psi.Environment["WORKSHOP_ASSETS"] = Path.Combine(AppContext.BaseDirectory, "fixtures", "assets");
        // No sound server to reach and no sound card configuration: every way to a device is shut.
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_dir, "no-such-socket");
        psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(_dir, "no-such-alsa.conf");
        using var p = Process.Start(psi)!;
        // Reading starts here, before standard error is awaited; otherwise a full output pipe
        // could block the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        var output = await stdout + stderr;
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}");
        // The script holds one expect-scene line, hence the count of 1.
        Assert.Contains("script: 1 expectations met", output);
        Assert.Single(Regex.Matches(output, @"\[warning\] No sound device"));
    }
}
