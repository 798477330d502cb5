using System.Diagnostics;
using System.Globalization;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Runs the game in this process, exactly as its own program does, and writes a line per drawn
/// frame: the time since the process started, the frame's length (from the frame before), the
/// scene, the fade's opacity, the music voice on the game clock, and what happened in the frame
/// (log lines and garbage collections). It takes hold of the world at its first log line.
/// </summary>
public static class SessionChild
{
    public static int Run(string traceFile, string[] gameArgs)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - started).TotalMilliseconds;
        using var trace = new StreamWriter(traceFile) { AutoFlush = false };
        trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"START\t{new DateTimeOffset(started).ToUnixTimeMilliseconds()}"));
        var causes = new List<string>();
        World? world = null;
        double last = 0;
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        var gcPaused = GC.GetTotalPauseDuration();
        void OnFrame()
        {
            var now = SinceStart();
            var g0 = GC.CollectionCount(0); var g1 = GC.CollectionCount(1); var g2 = GC.CollectionCount(2);
            // A background collection counts without stopping the game for long: the pause tells.
            var paused = GC.GetTotalPauseDuration();
            var pause = string.Create(CultureInfo.InvariantCulture, $", paused {(paused - gcPaused).TotalMilliseconds:0.0} ms");
            if (g2 != gc2) causes.Add($"gc gen2 x{g2 - gc2}{pause}");
            else if (g1 != gc1) causes.Add($"gc gen1 x{g1 - gc1}{pause}");
            else if (g0 != gc0) causes.Add($"gc gen0 x{g0 - gc0}{pause}");
            (gc0, gc1, gc2, gcPaused) = (g0, g1, g2, paused);
            var music = world!.Audio.Voices.FirstOrDefault(v => v.Loop && v.Clip.File is { } f && f.Contains("Music", StringComparison.OrdinalIgnoreCase));
            trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"F\t{now:0.00}\t{(last == 0 ? 0 : now - last):0.00}\t{world.ActiveScene.Name}\t{GameController.cameraFade?.Alpha ?? 0:0.000}\t{world.Time.Now:0.0000}\t{music?.Time ?? -1:0.0000}\t{music?.Volume ?? 0:0.000}\t{music?.Clip.File ?? "-"}\t{string.Join(" | ", causes)}\t{StreamPosition(music):0.0000}\t{ResidentKiB()}"));
            causes.Clear();
            last = now;
        }
        Log.AddListener((level, message) =>
        {
            if (world is null && World.CurrentOrNull is { } w)
            {
                world = w;
                world.FrameDrawn += OnFrame;
            }
            if (message.StartsWith("Session ended", StringComparison.Ordinal))
            {
                var gc = GC.GetGCMemoryInfo();
                // Read by name: builds of the game from before it counted them have no such figure.
                var renderer = (world?.Backend as Workshop.Platform.Desktop.DesktopBackend)?.DesktopRenderer;
                var atlases = renderer?.GetType().GetProperty("AtlasBytes")?.GetValue(renderer) as long? ?? -(1L << 20);
                trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"END\t{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}\t{PeakResidentKiB()}\t{gc.TotalCommittedBytes >> 20}\t{atlases >> 20}"));
                trace.Flush();
            }
            else causes.Add(message.Length > 140 ? message[..140] : message);
            if (message.StartsWith("script:", StringComparison.Ordinal) || level == LogLevel.Error) trace.WriteLine("LOG\t" + message.ReplaceLineEndings(" "));
        });
        Log.WriteToConsole = false;
        return Workshop.Desktop.GameRunner.Run(gameArgs);
    }

    /// <summary>
    /// Where the sound device's mixer is reading the voice's stream, in seconds (-1: not a stream).
    /// What is heard is this plus the device's latency, which does not change.
    /// </summary>
    private static double StreamPosition(AudioVoice? voice)
    {
        var handle = voice?.BackendData;
        if (handle?.GetType().GetField("Music") is not { } field || field.GetValue(handle) is not Raylib_cs.Music music) return -1;
        return Raylib_cs.Raylib.GetMusicTimePlayed(music);
    }

    private static readonly long PageKiB = Environment.SystemPageSize / 1024;

    /// <summary>The process's resident set now (the second figure of statm, in pages).</summary>
    private static long ResidentKiB()
    {
        var statm = File.ReadAllText("/proc/self/statm");
        var start = statm.IndexOf(' ') + 1;
        return long.Parse(statm.AsSpan(start, statm.IndexOf(' ', start) - start), CultureInfo.InvariantCulture) * PageKiB;
    }

    /// <summary>The process's high-water resident set so far.</summary>
    public static long PeakResidentKiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }
}
