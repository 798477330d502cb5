using System.Diagnostics;
using System.Globalization;
using System.Runtime.Versioning;

namespace Workshop.Bench;

/// <summary>
/// Benchmarks of the engine layer and the executable:
///   dotnet run -c Release --project bench/Workshop.Bench -- [frames] [process] [--frames N] [--runs N] [--scene NAME] [--all-cores]
///   dotnet run -c Release --project bench/Workshop.Bench -- drawlist [OBJECTS]
///   dotnet run -c Release --project bench/Workshop.Bench -- invention [SCENE] [--runs N]
/// Without a part named, frames and process run. The frame benchmark runs on one core unless --all-cores.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["drawlist", var n]: return DrawListBench.Run(int.Parse(n, CultureInfo.InvariantCulture), 2000);
            case ["drawlist"]: return DrawListBench.Run(1000, 2000);
            case ["invention", ..]:
                InventionBench.Run(args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "InventionSailor", IntOption(args, "--runs", 30));
                return 0;
        }
        var parts = args.Where(a => a is "frames" or "process").ToHashSet();
        var frames = IntOption(args, "--frames", 1000);
        var runs = IntOption(args, "--runs", 10);
        var scene = Option(args, "--scene");
        if (parts.Count == 0 || parts.Contains("frames"))
        {
            void RunFrames() => FrameBench.Run([250, 500, 1000, 2000], frames);
            if (!args.Contains("--all-cores") && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) OnLastCore(RunFrames);
            else RunFrames();
        }
        if (parts.Count == 0 || parts.Contains("process")) ProcessBench.Run(runs, null, scene);
        return 0;
    }

    /// <summary>Runs on one core, the last one, away from what the system likes to put on core 0.</summary>
    [SupportedOSPlatform("linux")]
    [SupportedOSPlatform("windows")]
    private static void OnLastCore(Action run)
    {
        var process = Process.GetCurrentProcess();
        var all = process.ProcessorAffinity;
        process.ProcessorAffinity = (nint)(1L << (Environment.ProcessorCount - 1));
        Console.WriteLine($"Pinned to core {Environment.ProcessorCount - 1} of {Environment.ProcessorCount}.");
        run();
        // The programs of the process benchmark would inherit the pin.
        process.ProcessorAffinity = all;
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } v && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
