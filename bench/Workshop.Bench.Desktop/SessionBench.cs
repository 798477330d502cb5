/*
 * Measures builds of the game in scripted sessions and at start-up, and prints the figures for
 * each screen size. Run lets RunSession play the session for the builds that have a session
 * program, then measures the empty window's memory, then calls StartUp. RunSession records the
 * sound, runs the child and turns the tab-separated trace it leaves into a SessionResult, while
 * TimeFirstFrame times the lines a child prints. A build keeps one data folder through all of
 * this, so the order matters: the first session must find it empty, and StartUp relies on a filled
 * one.
 */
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
    /// <summary>
    /// A frame must be longer than this to be listed. The reports spell out 33 ms as text, so a
    /// change here has to be made there as well.
    /// </summary>
    private const double LongFrameMs = 33;

    /// <summary>A build of the game to measure: the bench program that runs it in a session, and its own program for start-up.</summary>
    public sealed record Build(string Label, string? BenchDll, string GameDll);

    /// <summary>The builds take turns run by run, so a machine busy at one moment weighs on all of them alike.</summary>
    public static void Run(IReadOnlyList<(int W, int H)> sizes, int runs, int pairs, IReadOnlyList<Build> builds)
    {
        // The empty window is run from this bench's own program whatever builds are measured, so
        // all are held against the same reference.
        var self = Path.Combine(AppContext.BaseDirectory, "Workshop.Bench.Desktop.dll");
        foreach (var b in builds) Console.WriteLine($"build {b.Label}: session {b.BenchDll ?? "(none)"}, start-up {b.GameDll}");
        foreach (var (w, h) in sizes)
        {
            Console.WriteLine($"== Session at {w}x{h}");
            using var servers = new BenchServers(w, h);
            var work = Directory.CreateTempSubdirectory("workshop-session-").FullName;
            var script = SessionScript.Write(work, w, h);
            // The label names the folder, so each build needs its own label to have its own cache.
            // Build is a record and compares by value: two builds equal in all three values would
            // be one key, and ToDictionary would throw.
            var data = builds.ToDictionary(b => b, b => Directory.CreateDirectory(Path.Combine(work, "data-" + b.Label)).FullName);
            var results = builds.ToDictionary(b => b, _ => new List<SessionResult>());
            for (var r = 0; r < runs; r++)
                foreach (var b in builds.Where(b => b.BenchDll is not null))
                {
                    // Progress starts anew each run; the caches stay.
                    File.Delete(Path.Combine(data[b], "preferences.json"));
                    var result = RunSession(servers, b.BenchDll!, work, data[b], script, w, h, $"{b.Label}-{r}");
                    results[b].Add(result);
                    result.Print($"{b.Label}, run {r + 1}, {(r == 0 ? "cold cache" : "warm cache")}");
                }
            // Each empty window runs for 3 seconds and reports its peak in KiB; the median is
            // turned into MiB below and is the divisor of every memory ratio for this size.
            var empty = Enumerable.Range(0, 3).Select(_ => RunEmpty(servers, self, w, h, 3).PeakKiB).ToList();
            var emptyPeak = Program.Median(empty.Select(k => (double)k).ToList()) / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  empty window peak memory: {emptyPeak:0} MiB (median of 3)"));
            // Builds without a session program have no results, and Program.Median can't take an
            // empty list.
            foreach (var b in builds.Where(b => results[b].Count > 0))
            {
                var list = results[b];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {b.Label}: peak memory {string.Join(", ", list.Select(x => $"{x.PeakKiB / 1024.0:0} MiB = {x.PeakKiB / 1024.0 / emptyPeak:0.00} x"))} the empty window"));
                // Each figure gets a median of its own, so the numbers on this line may come from
                // different runs. The p99 ratio is formed within each run first, and the median is
                // taken of those ratios.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {b.Label}, median of {list.Count} runs: max frame {Program.Median(list.Select(x => x.MaxFrame).ToList()):0.0} ms, p99/median {Program.Median(list.Select(x => x.P99 / x.Median).ToList()):0.00}, frames over 33 ms {Program.Median(list.Select(x => (double)x.Long.Count).ToList()):0}, stream drift {Program.Median(list.Select(x => x.StreamDriftMaxMs).ToList()):0} ms at most, quit {Program.Median(list.Select(x => x.QuitMs).ToList()):0} ms, peak {Program.Median(list.Select(x => x.PeakKiB / 1024.0).ToList()):0} MiB = {Program.Median(list.Select(x => x.PeakKiB / 1024.0).ToList()) / emptyPeak:0.00} x"));
            }
            // Runs after the sessions because it uses the same data folders; before them it would
            // fill the cache that the first session has to find empty.
            if (pairs > 0) StartUp(servers, self, builds, data, w, h, pairs);
            // Kept traces and recordings can be matched again with Redrift.
            if (Environment.GetEnvironmentVariable("KEEP_BENCH_FILES") is { Length: > 0 }) Console.WriteLine($"  files kept in {work}");
            else try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private sealed class SessionResult
    {
        /// <summary>
        /// At is the frame's end in ms since the trace's START, Ms its length.
        /// </summary>
        public List<(double At, double Ms, string Scene, double Fade, string Cause)> Long = [];
        public List<string> Notes = [];
        public List<string> StreamTimeline = [];
        /// <summary>
        /// Taken from the stream position in the trace. Both values are in ms relative to a
        /// reference about one second into the music; the final one keeps its sign, the maximum is
        /// an absolute value.
        /// </summary>
        public double StreamDriftFinalMs, StreamDriftMaxMs;
        public List<MusicDrift.Checkpoint> Drift = [];
        /// <summary>
        /// FinalDriftMs and MaxDriftMs come from the recording instead, relative to its first
        /// match. MaxFrame, P99 and Median cover only frames after the first menu frame, and stay 0
        /// if the menu was never reached.
        /// </summary>
        public double MaxFrame, P99, Median, QuitMs, FinalDriftMs, MaxDriftMs, SessionSeconds;
        public long PeakKiB, HighestRssKiB;
        public string HighestRssAt = "";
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
                $"  music drift (the stream's read position against the game clock): {StreamDriftFinalMs:0} ms at the end, {StreamDriftMaxMs:0} ms at most"));
            Console.WriteLine("    timeline: " + string.Join(", ", StreamTimeline));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  music drift (the recording matched against the music file, {Checkpoints} matches; the tune repeats itself, so matches can be a beat off): {FinalDriftMs:0} ms at the end, {MaxDriftMs:0} ms at most"));
            if (Drift.Count > 0)
            {
                var first = Drift[0];
                // Every eighth match and the last are shown: of 20 matches, those at index 0, 8,
                // 16 and 19.
                var timeline = Drift.Where((_, i) => i % 8 == 0 || i == Drift.Count - 1)
                    .Select(c => string.Create(CultureInfo.InvariantCulture, $"{(c.WallMs - first.WallMs) / 1000:0}s {(c.Lag - first.Lag) * 1000:+0;-0} ({c.Correlation:0.00})"));
                Console.WriteLine("    drift timeline (ms, correlation): " + string.Join(", ", timeline));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  quit: {QuitMs:0} ms from the end of the session to the process's exit"));
            if (HighestRssKiB > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  resident set at frames: highest {HighestRssKiB / 1024.0:0} MiB at {HighestRssAt} (peak {PeakKiB / 1024.0:0} MiB)"));
        }
    }

    private static SessionResult RunSession(BenchServers servers, string bench, string work, string data, string script, int w, int h, string run)
    {
        var trace = Path.Combine(work, $"trace-{run}.tsv");
        var wav = Path.Combine(work, $"heard-{run}.wav");
        // The recorder starts before the game so that the recording covers the music from its
        // beginning. The start time is only approximate, but its error is the same for every match
        // and so drops out of the drift.
        var recorder = servers.Record(wav, MusicDrift.Rate);
        var recordStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Thread.Sleep(300);
        var child = BenchServers.Start("dotnet",
            [bench, "session-child", trace, "--", "--script", script, "--screen", $"{w}x{h}", "--data-dir", data, "--seed", "1"], servers.Environment);
        if (!child.WaitForExit(TimeSpan.FromMinutes(6))) BenchServers.Stop(child);
        // Taken before the pause below, which would otherwise count as quit time. The child writes
        // its END time as Unix ms too, so the two can be subtracted.
        var exitAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Thread.Sleep(300);
        BenchServers.Stop(recorder, gently: true);

        var result = new SessionResult { ExitCode = child.ExitCode };
        double startUnix = 0;
        var frames = new List<(double At, double Ms, string Scene, double Fade, double Voice, double Volume, string Music, string Cause, double Stream)>();
        // The first field names the kind of line, and unknown kinds are skipped. In an F line the
        // fields read are 1 end, 2 length, 3 scene, 4 fade, 6 voice time, 7 volume, 8 music file
        // or "-", 9 cause, 10 stream position and 11 resident set in KiB.
        foreach (var line in File.ReadLines(trace))
        {
            var f = line.Split('\t');
            switch (f[0])
            {
                case "START": startUnix = double.Parse(f[1], CultureInfo.InvariantCulture); break;
                case "END":
                    result.QuitMs = exitAt - double.Parse(f[1], CultureInfo.InvariantCulture);
                    result.PeakKiB = long.Parse(f[2], CultureInfo.InvariantCulture);
                    if (f.Length > 4) result.Notes.Add($"at the end: managed heap committed {f[3]} MiB, atlases {f[4]} MiB");
                    break;
                case "LOG": result.Notes.Add(f[1]); break;
                case "F":
                    // Builds of the game from before it was written have no resident-set figure.
                    if (f.Length > 11 && long.Parse(f[11], CultureInfo.InvariantCulture) is var rss && rss > result.HighestRssKiB)
                        (result.HighestRssKiB, result.HighestRssAt) = (rss, $"{D(f[1]) / 1000:0.0} s in {f[3]}");
                    frames.Add((D(f[1]), D(f[2]), f[3], D(f[4]), D(f[6]), D(f[7]), f[8], f[9], D(f[10])));
                    break;
            }
        }
        // FindIndex gives -1 when the menu never came, which leaves no frames to judge. The first
        // menu frame itself is left out, as its length still belongs to the loading before it.
        var firstMenu = frames.FindIndex(x => x.Scene == "Menu");
        var after = firstMenu < 0 ? [] : frames.Skip(firstMenu + 1).ToList();
        result.Frames = after.Count;
        result.SessionSeconds = frames.Count > 0 ? frames[^1].At / 1000 : 0;
        if (after.Count > 0)
        {
            var ms = after.Select(x => x.Ms).Order().ToList();
            result.MaxFrame = ms[^1];
            result.Median = Program.Median(ms);
            // The nearest-rank percentile: of 250 sorted frames, 247.5 rounds up to 248, so index
            // 247 is taken, the third longest. The minimum keeps the index inside the list.
            result.P99 = ms[(int)Math.Min(ms.Count - 1, Math.Ceiling(ms.Count * 0.99) - 1)];
        }
        // Every long frame, the first ones before the menu too (they are start-up's).
        result.Long = frames.Where(x => x.Ms > LongFrameMs).Select(x => (x.At, x.Ms, x.Scene, x.Fade, x.Cause.Length > 0 ? x.Cause : "(nothing logged)")).ToList();
        result.MaxFrame = Math.Max(result.MaxFrame, 0);

        // The stream's read position against the voice's time on the game clock, wrapped at the loop.
        var streamed = frames.Where(x => x.Stream >= 0 && x.Voice >= 0 && x.Ms is > 0 and <= 25).ToList();
        if (streamed.Count > 0)
        {
            // The loop length is read from the first streamed frame's file and used for all of the
            // frames.
            var loop = MusicDrift.LengthSeconds(streamed[0].Music);
            // Takes whole loops out of the difference, so it stays within half a loop either way.
            // With a loop of 60 s, a stream at 0.5 and a voice at 59.9 differ by -59.4; rounding
            // gives -1 loop, and the result is 0.6 s ahead.
            double Off(double stream, double voice) { var d = stream - voice; return d - loop * Math.Round(d / loop); }
            // The first second settles the stream's buffers; the offset then is the reference.
            var settled = streamed.Where(x => x.At >= streamed[0].At + 1000).ToList();
            // Empty when the usable frames span less than a second; the stream drift then stays 0
            // and the timeline empty.
            if (settled.Count > 0)
            {
                var first = Off(settled[0].Stream, settled[0].Voice);
                var offs = settled.Select(x => (x.At, Drift: Off(x.Stream, x.Voice) - first)).ToList();
                result.StreamDriftFinalMs = offs[^1].Drift * 1000;
                result.StreamDriftMaxMs = offs.Max(o => Math.Abs(o.Drift)) * 1000;
                // Thins the timeline to roughly a dozen entries plus the last: 1000 offsets give a
                // step of 83. With fewer than 12 the division gives 0, and the maximum keeps the
                // remainder from dividing by zero.
                result.StreamTimeline = offs.Where((_, i) => i % Math.Max(1, offs.Count / 12) == 0 || i == offs.Count - 1)
                    .Select(o => string.Create(CultureInfo.InvariantCulture, $"{(o.At - settled[0].At) / 1000:0}s {o.Drift * 1000:+0;-0}")).ToList();
            }
        }
        // Only the first tune of the session is matched; frames that play another file are
        // filtered out below.
        var musicFile = frames.Select(x => x.Music).FirstOrDefault(m => m != "-");
        if (musicFile is not null && File.Exists(wav))
        {
            // A frame begins where the one before it ended. The beginnings are worked out over all
            // frames before the filter on the music file, since afterwards the neighbour in the
            // list might not be the true previous frame.
            var checkpoints = MusicDrift.Measure(musicFile, wav, recordStart,
                frames.Select((x, i) => (Frame: x, Began: i > 0 ? frames[i - 1].At : x.At - x.Ms)).Where(x => x.Frame.Music == musicFile)
                    .Select(x => (startUnix + x.Began, x.Frame.Ms, x.Frame.Voice, x.Frame.Volume)).ToList());
            result.Checkpoints = checkpoints.Count;
            // Columns are seconds since START, voice time in seconds, lag in ms and correlation.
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
        var frames = new List<(double, double, double, double)>();
        string? music = null;
        double last = 0;
        foreach (var line in File.ReadLines(trace))
        {
            var f = line.Split('\t');
            if (f[0] == "START") startUnix = D(f[1]);
            if (f[0] != "F") continue;
            // The previous end is taken over before any frame is skipped, so a frame without music
            // still gives the next one its beginning. The first frame has no predecessor and is
            // left out.
            var began = last;
            last = D(f[1]);
            if (f[8] == "-" || began == 0) continue;
            music ??= f[8];
            frames.Add((startUnix + began, D(f[2]), D(f[6]), D(f[7])));
        }
        foreach (var c in MusicDrift.Measure(music!, wav, startUnix - recordingLeadMs, frames))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(c.WallMs - startUnix) / 1000,7:0.00} s  voice {c.VoiceTime,7:0.000}  lag {c.Lag * 1000,7:0.0} ms  corr {c.Correlation:0.000}"));
        return 0;
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>Starts a program and times its "first frame drawn" line and, for the game, its quit after the session's end.</summary>
    private static (double FirstFrameMs, double PicturesMs, double QuitMs, long PeakKiB) TimeFirstFrame(string[] args, Dictionary<string, string> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        // The clock starts before the process does, so the start of the .NET runtime counts in
        // each figure.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? first = null, pictures = null, ended = null;
        long peak = 0;
        // Lines are timed as they arrive, so they are read directly here while standard error is
        // emptied in the background. The loop ends when the child's output closes.
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
        {
            if (first is null && line.Contains("first frame drawn")) first = clock.Elapsed.TotalMilliseconds;
            // The Boot scene's line doesn't count, so the time is that of the first scene after
            // it.
            if (pictures is null && line.Contains("drawn with its pictures") && !line.Contains("scene Boot")) pictures = clock.Elapsed.TotalMilliseconds;
            if (line.Contains("Session ended at")) ended = clock.Elapsed.TotalMilliseconds;
            if (line.StartsWith("peak ", StringComparison.Ordinal)) peak = long.Parse(line[5..], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        var exit = clock.Elapsed.TotalMilliseconds;
        // Without a pictures line the first frame's time stands in for it, and a time never seen
        // becomes NaN. The empty window prints no session end, so its quit time is NaN; a game
        // that prints no peak line gives 0.
        return (first ?? double.NaN, pictures ?? first ?? double.NaN, ended is { } e ? exit - e : double.NaN, peak);
    }

    private static (double FirstFrameMs, long PeakKiB) RunEmpty(BenchServers servers, string bench, int w, int h, double seconds)
    {
        var (first, _, _, peak) = TimeFirstFrame([bench, "empty-window", $"{w}", $"{h}", seconds.ToString(CultureInfo.InvariantCulture)], servers.Environment);
        return (first, peak);
    }

    private static void StartUp(BenchServers servers, string self, IReadOnlyList<Build> builds, Dictionary<Build, string> data, int w, int h, int pairs)
    {
        // Without extra arguments the game starts as it would for a player; with --scene Menu it
        // goes straight to the menu. Both use the build's session folder.
        string[] Game(Build b, params string[] extra) => [b.GameDll, .. extra, "--screen", $"{w}x{h}", "--data-dir", data[b], "--seed", "1", "--quit-after", "0.5"];
        foreach (var b in builds)
        {
            // Removes progress left by the sessions. This happens once, before the unmeasured run,
            // and not again between rounds.
            File.Delete(Path.Combine(data[b], "preferences.json"));
            // Once through unmeasured, so every measured run finds the disk caches warm.
            TimeFirstFrame(Game(b, "--scene", "Menu"), servers.Environment);
        }
        // Each round adds one value to the first four lists but two to Quit, from the menu run and
        // the plain run.
        var figures = builds.ToDictionary(b => b, _ => (Menu: new List<double>(), Any: new List<double>(), MenuRatio: new List<double>(), AnyRatio: new List<double>(), Quit: new List<double>()));
        var empty = new List<double>();
        for (var i = 0; i < pairs; i++)
        {
            // ToList makes the games run here, one after another. Left lazy, they would only run
            // in the loop below, after the empty window.
            var runs = builds.Select(b => (b, Menu: TimeFirstFrame(Game(b, "--scene", "Menu"), servers.Environment), Any: TimeFirstFrame(Game(b), servers.Environment))).ToList();
            // The empty window draws at least one frame however short its time, so 0.2 s is
            // enough.
            var e = RunEmpty(servers, self, w, h, 0.2).FirstFrameMs;
            empty.Add(e);
            foreach (var (b, m, a) in runs)
            {
                var f = figures[b];
                // The menu counts once it is drawn with its pictures (a build that makes them ready
                // off the main thread draws black frames before).
                f.Menu.Add(m.PicturesMs); f.Any.Add(a.FirstFrameMs);
                // Each ratio uses the empty window of the same round, so a slow spell weighs on
                // both sides: 900 against 300 ms and 1200 against 400 ms both give 3.00.
                f.MenuRatio.Add(m.PicturesMs / e); f.AnyRatio.Add(a.FirstFrameMs / e);
                f.Quit.Add(m.QuitMs); f.Quit.Add(a.QuitMs);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  start: empty window's first frame {Program.Median(empty):0} ms (median of {pairs})"));
        foreach (var b in builds)
        {
            var f = figures[b];
            // The ratios are medians of the rounds' own ratios, so they need not equal the printed
            // median time divided by the empty window's median.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  start {b.Label}: first menu frame (--scene Menu, with its pictures) {Program.Median(f.Menu):0} ms = {Program.Median(f.MenuRatio):0.00} x, first frame (logo start) {Program.Median(f.Any):0} ms = {Program.Median(f.AnyRatio):0.00} x the empty window (medians of pair ratios); quit after --quit-after 0.5: median {Program.Median(f.Quit):0} ms, max {f.Quit.Max():0} ms"));
        }
    }
}
