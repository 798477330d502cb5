using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Benchmarks of the window backend; they need a display (a virtual one will do):
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Workshop.Bench.Desktop -- [sprites] [coldstart] [memory] [invention]
///   options: --pairs N (sprites, default 15), --frames N (frames per timed block, default 60), --runs N (coldstart, default 10),
///   --scene Name (invention, default InventionSailor)
/// `invention`: an invention scene's load with its first drawn frame. Without a part named, all run.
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
        var parts = args.Where(a => a is "sprites" or "coldstart" or "memory" or "invention").ToHashSet();
        bool Wants(string part) => parts.Count == 0 || parts.Contains(part);
        Workshop.Platform.Log.WriteToConsole = false;
        if (Wants("sprites")) SpriteBench.Run([500, 2000], IntOption(args, "--pairs", 15), IntOption(args, "--frames", 60));
        if (Wants("coldstart")) ColdStartBench.Run(IntOption(args, "--runs", 10));
        if (Wants("memory")) MemoryBench.Run();
        if (Wants("invention")) InventionLoadBench.Run(StringOption(args, "--scene", "InventionSailor"), IntOption(args, "--runs", 10));
        return 0;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    private static string StringOption(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
