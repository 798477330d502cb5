/*
 * Starts a virtual X display and a PulseAudio server, waits until both can be used, and hands out
 * the environment variables that point a child process at them. The constructor blocks until the
 * display number is read and the sound socket exists, so Environment and Record can be used as
 * soon as it returns. Start and Stop are static, so other benches run their own children through
 * them too. Dispose stops both servers before it deletes the sound server's folder.
 */
using System.Diagnostics;

namespace Workshop.Bench.Desktop;

/// <summary>An X server without a monitor on a display number of its own, and a PulseAudio server with a null sink to record from.</summary>
public sealed class BenchServers : IDisposable
{
    private readonly Process _x;
    private readonly Process _pulse;
    private readonly string _dir = Directory.CreateTempSubdirectory("workshop-bench-pulse-").FullName;

    public BenchServers(int width, int height)
    {
        _x = Start("Xvfb", ["-displayfd", "1", "-noreset", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"], capture: true);
        // With -displayfd 1 Xvfb picks a free display number itself and writes it to its standard
        // output, so displays already in use don't clash. A line of 7 becomes the display :7.
        var number = _x.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out var n)) throw new TimeoutException("Xvfb did not report a display number");
        Display = $":{n}";
        var socket = Path.Combine(_dir, "native");
        PulseServer = "unix:" + socket;
        _pulse = Start("pulseaudio",
            ["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--load=module-null-sink sink_name=nullsink",
             $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1"],
            new() { ["PULSE_RUNTIME_PATH"] = _dir, ["HOME"] = _dir });
        var clock = Stopwatch.StartNew();
        // The socket file is polled every 50 ms, because clients can't connect before PulseAudio
        // has made it.
        while (!File.Exists(socket))
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("PulseAudio did not open its socket");
            Thread.Sleep(50);
        }
    }

    public string Display { get; }
    public string PulseServer { get; }

    /// <summary>Records the null sink, mono 16-bit at the given rate, until stopped.</summary>
    public Process Record(string wavFile, int rate) =>
        Start("parecord", [$"--server={PulseServer}", "--device=nullsink.monitor", "--file-format=wav", $"--rate={rate}", "--channels=1", "--format=s16le", wavFile]);

    public Dictionary<string, string> Environment => new() { ["DISPLAY"] = Display, ["PULSE_SERVER"] = PulseServer };

    public static Process Start(string program, IEnumerable<string> args, Dictionary<string, string>? env = null, bool capture = false)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // Both pipes must be emptied, or a child that writes much would block on a full one. With
        // capture the caller reads standard output itself, since a Process can't mix asynchronous
        // and direct reads of one stream.
        if (capture) return p;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Ends a process this bench started (SIGINT first, so a recorder closes its file).</summary>
    public static void Stop(Process p, bool gently = false)
    {
        try
        {
            if (p.HasExited) return;
            if (gently)
            {
                Process.Start("kill", ["-INT", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
                if (p.WaitForExit(3000)) return;
            }
            // Reached without gently, or when SIGINT has not ended the process within 3 seconds.
            p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Stop(_pulse);
        Stop(_x);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
