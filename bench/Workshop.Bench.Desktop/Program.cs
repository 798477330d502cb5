using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Benchmarks of the window backend; they need a display (a virtual one will do):
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Workshop.Bench.Desktop -- [sprites] [coldstart] [memory]
///   options: --pairs N (sprites, default 15), --frames N (frames per timed block, default 60), --runs N (coldstart, default 10)
/// Without a part named, all three run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\" ...");
            return 2;
        }
        var parts = args.Where(a => a is "sprites" or "coldstart" or "memory").ToHashSet();
        bool Wants(string part) => parts.Count == 0 || parts.Contains(part);
        Workshop.Platform.Log.WriteToConsole = false;
        if (Wants("sprites")) SpriteBench.Run([500, 2000], IntOption(args, "--pairs", 15), IntOption(args, "--frames", 60));
        if (Wants("coldstart")) ColdStartBench.Run(IntOption(args, "--runs", 10));
        if (Wants("memory")) MemoryBench.Run();
        return 0;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
