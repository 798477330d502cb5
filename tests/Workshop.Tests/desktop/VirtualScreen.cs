using System.Diagnostics;

namespace Workshop.Tests.Desktop;

/// <summary>An X server without a monitor (Xvfb) on a display number of its own.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(int width = 1280, int height = 720)
    {
        // Xvfb picks a free display number itself and writes it on the given descriptor (its
        // standard output here), so screens of tests running side by side never collide.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out var n))
        {
            Tools.Stop(_server);
            throw new TimeoutException("Xvfb did not report a display number");
        }
        Display = $":{n}";
    }

    public string Display { get; }

    public void Dispose() => Tools.Stop(_server);
}

/// <summary>A PulseAudio server of its own with a sink that goes nowhere, whose output can be recorded.</summary>
public sealed class SoundServer : IDisposable
{
    private readonly Process _server;
    private readonly string _dir = Directory.CreateTempSubdirectory("workshop-pulse-").FullName;

    public SoundServer()
    {
        var socket = Path.Combine(_dir, "native");
        Address = "unix:" + socket;
        _server = Tools.Start("pulseaudio",
            ["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--load=module-null-sink sink_name=nullsink",
             $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1"],
            new() { ["PULSE_RUNTIME_PATH"] = _dir, ["HOME"] = _dir });
        Tools.WaitFor(() => File.Exists(socket), TimeSpan.FromSeconds(10), "PulseAudio to open its socket");
    }

    /// <summary>The server's address for PULSE_SERVER.</summary>
    public string Address { get; }

    /// <summary>Starts recording what reaches the null sink; stop the process to end the file.</summary>
    public Process Record(string wavFile) =>
        Tools.Start("parecord", [$"--server={Address}", "--device=nullsink.monitor", "--file-format=wav", wavFile]);

    public void Dispose()
    {
        Tools.Stop(_server);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The root-mean-square level of a 16-bit WAV file, 0 (silence) to 1; a file cut short is read as far as it goes.</summary>
    public static double Rms(string wavFile)
    {
        var bytes = File.ReadAllBytes(wavFile);
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "data")
            {
                var start = pos + 8;
                var end = size <= 0 || start + (long)size > bytes.Length ? bytes.Length : start + size;
                double sum = 0;
                long n = 0;
                for (var i = start; i + 1 < end; i += 2, n++)
                {
                    var s = BitConverter.ToInt16(bytes, i) / 32768.0;
                    sum += s * s;
                }
                return n == 0 ? 0 : Math.Sqrt(sum / n);
            }
            pos += 8 + Math.Max(0, size);
        }
        return 0;
    }
}

internal static class Tools
{
    /// <param name="capture">Leave standard output to the caller to read (otherwise it is drained and dropped).</param>
    public static Process Start(string program, IEnumerable<string> args, Dictionary<string, string>? env = null, string? workDir = null, bool capture = false)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        if (workDir is not null) psi.WorkingDirectory = workDir;
        var p = Process.Start(psi)!;
        // Drain the pipes so a chatty program never blocks on a full one.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        if (capture) return p;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    public static void Stop(Process p)
    {
        try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>Whether a file another process is writing (a log) holds the text yet.</summary>
    public static bool FileHas(string file, string text)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    public static void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) throw new TimeoutException("Waited too long for " + what);
            Thread.Sleep(50);
        }
    }
}
