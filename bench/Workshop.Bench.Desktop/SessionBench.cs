using System.Diagnostics;
using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// The whole session in a real window, at each screen size under a virtual display of its own
/// with a null sound server recorded: frames over 33 ms with their cause, the longest frame after
/// the first menu frame, the 99th percentile against the median, music drift, the quit time and
/// peak memory against an empty Raylib-cs window; then start-up: the first menu frame
/// (`--scene Menu`) and the first frame of any kind against the empty window's first frame,
/// run side by side in pairs. The first session of a size starts with an empty cache (cold),
/// the next ones keep it (warm).
/// </summary>
public static class SessionBench
{
    private const double LongFrameMs = 33;

    public static void Run(IReadOnlyList<(int W, int H)> sizes, int runs, int pairs)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Workshop.Bench.Desktop.dll");
        // Start-up can be timed on another build of the game (a published one).
        var game = Environment.GetEnvironmentVariable("BENCH_GAME_DLL") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");
        Console.WriteLine($"start-up runs: dotnet {game}");
        foreach (var (w, h) in sizes)
        {
            Console.WriteLine($"== Session at {w}x{h}");
            using var servers = new BenchServers(w, h);
            var work = Directory.CreateTempSubdirectory("workshop-session-").FullName;
            var data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
            var script = SessionScript.Write(work, w, h);
            var results = new List<SessionResult>();
            for (var r = 0; r < runs; r++)
            {
                // Progress starts anew each run; the caches stay.
                File.Delete(Path.Combine(data, "preferences.json"));
                var result = RunSession(servers, bench, work, data, script, w, h, r);
                results.Add(result);
                result.Print(r == 0 ? "cold cache" : "warm cache");
            }
            var empty = Enumerable.Range(0, 3).Select(_ => RunEmpty(servers, bench, w, h, 3).PeakKiB).ToList();
            var emptyPeak = Program.Median(empty.Select(k => (double)k).ToList()) / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty window peak memory: {emptyPeak:0} MiB (median of 3)"));
            foreach (var (result, i) in results.Select((x, i) => (x, i)))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  run {i + 1}: peak memory {result.PeakKiB / 1024.0:0} MiB = {result.PeakKiB / 1024.0 / emptyPeak:0.00} x the empty window"));
            if (results.Count > 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  median of {results.Count} runs: max frame {Program.Median(results.Select(x => x.MaxFrame).ToList()):0.0} ms, p99/median {Program.Median(results.Select(x => x.P99 / x.Median).ToList()):0.00}, frames over 33 ms {Program.Median(results.Select(x => (double)x.Long.Count).ToList()):0}, drift {Program.Median(results.Select(x => x.FinalDriftMs).ToList()):0} ms, quit {Program.Median(results.Select(x => x.QuitMs).ToList()):0} ms, peak {Program.Median(results.Select(x => x.PeakKiB / 1024.0).ToList()):0} MiB"));
            }
            StartUp(servers, bench, game, data, w, h, pairs);
            if (Environment.GetEnvironmentVariable("KEEP_BENCH_FILES") is { Length: > 0 }) Console.WriteLine($"  files kept in {work}");
            else try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private sealed class SessionResult
    {
        public List<(double At, double Ms, string Scene, double Fade, string Cause)> Long = [];
        public List<string> Notes = [];
        public List<MusicDrift.Checkpoint> Drift = [];
        public double MaxFrame, P99, Median, QuitMs, FinalDriftMs, MaxDriftMs, SessionSeconds;
        public long PeakKiB;
        public int Frames, Checkpoints, ExitCode;

        public void Print(string label)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  session ({label}): exit {ExitCode}, {SessionSeconds:0.0} s, {Frames} frames after the first menu frame"));
            foreach (var note in Notes) Console.WriteLine("    game: " + note);
            foreach (var (at, ms, scene, fade, cause) in Long)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {ms,7:0.0} ms at {at / 1000,6:0.00} s  {scene,-22} fade {fade:0.00}  {cause}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  max frame after the first menu frame {MaxFrame:0.0} ms; {Long.Count} frames over 33 ms; median {Median:0.00} ms, p99 {P99:0.00} ms = {P99 / Median:0.00} x the median"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  music drift (heard against the game clock, {Checkpoints} matches): {FinalDriftMs:0} ms at the end, {MaxDriftMs:0} ms at most"));
            if (Drift.Count > 0)
            {
                var first = Drift[0];
                var timeline = Drift.Where((_, i) => i % 8 == 0 || i == Drift.Count - 1)
                    .Select(c => string.Create(CultureInfo.InvariantCulture, $"{(c.WallMs - first.WallMs) / 1000:0}s {(c.Lag - first.Lag) * 1000:+0;-0} ({c.Correlation:0.00})"));
                Console.WriteLine("    drift timeline (ms, correlation): " + string.Join(", ", timeline));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  quit: {QuitMs:0} ms from the end of the session to the process's exit"));
        }
    }

    private static SessionResult RunSession(BenchServers servers, string bench, string work, string data, string script, int w, int h, int run)
    {
        var trace = Path.Combine(work, $"trace-{run}.tsv");
        var wav = Path.Combine(work, $"heard-{run}.wav");
        var recorder = servers.Record(wav, MusicDrift.Rate);
        var recordStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Thread.Sleep(300);
        var child = BenchServers.Start("dotnet",
            [bench, "session-child", trace, "--", "--script", script, "--screen", $"{w}x{h}", "--data-dir", data, "--seed", "1"], servers.Environment);
        if (!child.WaitForExit(TimeSpan.FromMinutes(6))) BenchServers.Stop(child);
        var exitAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Thread.Sleep(300);
        BenchServers.Stop(recorder, gently: true);

        var result = new SessionResult { ExitCode = child.ExitCode };
        double startUnix = 0;
        var frames = new List<(double At, double Ms, string Scene, double Fade, double Voice, double Volume, string Music, string Cause)>();
        foreach (var line in File.ReadLines(trace))
        {
            var f = line.Split('\t');
            switch (f[0])
            {
                case "START": startUnix = double.Parse(f[1], CultureInfo.InvariantCulture); break;
                case "END":
                    result.QuitMs = exitAt - double.Parse(f[1], CultureInfo.InvariantCulture);
                    result.PeakKiB = long.Parse(f[2], CultureInfo.InvariantCulture);
                    break;
                case "LOG": result.Notes.Add(f[1]); break;
                case "F":
                    frames.Add((D(f[1]), D(f[2]), f[3], D(f[4]), D(f[6]), D(f[7]), f[8], f.Length > 9 ? f[9] : ""));
                    break;
            }
        }
        var firstMenu = frames.FindIndex(x => x.Scene == "Menu");
        var after = firstMenu < 0 ? [] : frames.Skip(firstMenu + 1).ToList();
        result.Frames = after.Count;
        result.SessionSeconds = frames.Count > 0 ? frames[^1].At / 1000 : 0;
        if (after.Count > 0)
        {
            var ms = after.Select(x => x.Ms).Order().ToList();
            result.MaxFrame = ms[^1];
            result.Median = Program.Median(ms);
            result.P99 = ms[(int)Math.Min(ms.Count - 1, Math.Ceiling(ms.Count * 0.99) - 1)];
        }
        // Every long frame, the first ones before the menu too (they are start-up's).
        result.Long = frames.Where(x => x.Ms > LongFrameMs).Select(x => (x.At, x.Ms, x.Scene, x.Fade, x.Cause.Length > 0 ? x.Cause : "(nothing logged)")).ToList();
        result.MaxFrame = Math.Max(result.MaxFrame, 0);

        var musicFile = frames.Select(x => x.Music).FirstOrDefault(m => m != "-");
        if (musicFile is not null && File.Exists(wav))
        {
            var checkpoints = MusicDrift.Measure(musicFile, wav, recordStart,
                frames.Where(x => x.Music == musicFile).Select(x => (startUnix + x.At, x.Voice, x.Volume)).ToList());
            result.Checkpoints = checkpoints.Count;
            File.WriteAllLines(Path.Combine(work, $"drift-{run}.tsv"), checkpoints.Select(c => string.Create(CultureInfo.InvariantCulture, $"{(c.WallMs - startUnix) / 1000:0.00}\t{c.VoiceTime:0.000}\t{c.Lag * 1000:0.0}\t{c.Correlation:0.000}")));
            result.Drift = checkpoints;
            if (checkpoints.Count > 0)
            {
                var first = checkpoints[0].Lag;
                result.FinalDriftMs = (checkpoints[^1].Lag - first) * 1000;
                result.MaxDriftMs = checkpoints.Max(c => Math.Abs(c.Lag - first)) * 1000;
            }
        }
        return result;
    }

    /// <summary>Matches a kept recording against its trace again and prints every match (the recording's start given as ms before the child's).</summary>
    public static int Redrift(string trace, string wav, double recordingLeadMs)
    {
        double startUnix = 0;
        var frames = new List<(double, double, double)>();
        string? music = null;
        foreach (var line in File.ReadLines(trace))
        {
            var f = line.Split('\t');
            if (f[0] == "START") startUnix = D(f[1]);
            if (f[0] != "F" || f[8] == "-") continue;
            music ??= f[8];
            frames.Add((startUnix + D(f[1]), D(f[6]), D(f[7])));
        }
        foreach (var c in MusicDrift.Measure(music!, wav, startUnix - recordingLeadMs, frames))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(c.WallMs - startUnix) / 1000,7:0.00} s  voice {c.VoiceTime,7:0.000}  lag {c.Lag * 1000,7:0.0} ms  corr {c.Correlation:0.000}"));
        return 0;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Starts a program and times its "first frame drawn" line and, for the game, its quit after the session's end.</summary>
    private static (double FirstFrameMs, double QuitMs, long PeakKiB) TimeFirstFrame(string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? first = null, ended = null;
        long peak = 0;
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
        {
            if (first is null && line.Contains("first frame drawn")) first = clock.Elapsed.TotalMilliseconds;
            if (line.Contains("Session ended at")) ended = clock.Elapsed.TotalMilliseconds;
            if (line.StartsWith("peak ", StringComparison.Ordinal)) peak = long.Parse(line[5..], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        var exit = clock.Elapsed.TotalMilliseconds;
        return (first ?? double.NaN, ended is { } e ? exit - e : double.NaN, peak);
    }

    private static (double FirstFrameMs, long PeakKiB) RunEmpty(BenchServers servers, string bench, int w, int h, double seconds)
    {
        var (first, _, peak) = TimeFirstFrame([bench, "empty-window", $"{w}", $"{h}", seconds.ToString(CultureInfo.InvariantCulture)], servers.Environment);
        return (first, peak);
    }

    private static void StartUp(BenchServers servers, string bench, string game, string data, int w, int h, int pairs)
    {
        File.Delete(Path.Combine(data, "preferences.json"));
        string[] Game(params string[] extra) => [game, .. extra, "--screen", $"{w}x{h}", "--data-dir", data, "--seed", "1", "--quit-after", "0.5"];
        // Once through unmeasured, so every measured run finds the disk cache warm.
        TimeFirstFrame(Game("--scene", "Menu"), servers.Environment);
        var menu = new List<double>(); var any = new List<double>(); var empty = new List<double>(); var quit = new List<double>();
        var menuRatio = new List<double>(); var anyRatio = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            var m = TimeFirstFrame(Game("--scene", "Menu"), servers.Environment);
            var a = TimeFirstFrame(Game(), servers.Environment);
            var e = RunEmpty(servers, bench, w, h, 0.2).FirstFrameMs;
            menu.Add(m.FirstFrameMs); any.Add(a.FirstFrameMs); empty.Add(e);
            quit.Add(m.QuitMs); quit.Add(a.QuitMs);
            menuRatio.Add(m.FirstFrameMs / e); anyRatio.Add(a.FirstFrameMs / e);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  start ({pairs} triples, medians): first menu frame (--scene Menu) {Program.Median(menu):0} ms, first frame (logo) {Program.Median(any):0} ms, empty window {Program.Median(empty):0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  start ratios (median of pairs): first menu frame {Program.Median(menuRatio):0.00} x, first frame {Program.Median(anyRatio):0.00} x the empty window"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  quit after --quit-after 0.5: median {Program.Median(quit):0} ms, max {quit.Max():0} ms ({quit.Count} runs)"));
    }
}
