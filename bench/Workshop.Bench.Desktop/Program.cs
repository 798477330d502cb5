using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Benchmarks of the window backend; they need a display (a virtual one will do):
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Workshop.Bench.Desktop -- [sprites] [coldstart] [memory] [invention]
///   options: --pairs N (sprites, default 15), --frames N (frames per timed block, default 60), --runs N (coldstart, default 10),
///   --scene Name (invention, default InventionSailor)
/// `invention`: an invention scene's load with its first drawn frame. Without a part named, all run.
/// `session` (on its own; it starts its own virtual displays and sound servers, so no xvfb-run is needed):
///   the whole session at 1280x720 and 2560x1440 (or --size WxH), --runs N sessions a size (default 2: cold, warm cache),
///   --pairs N start-up rounds (default 5; --no-start: none); --build LABEL BENCH_DLL GAME_DLL (repeatable; BENCH_DLL "-" for start-up only)
///   measures several builds taking turns, e.g. the code before a change against after, or a published build.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The session's own processes: the game run in this program, and the empty reference window.
        if (args.Length >= 3 && args[0] == "session-child" && args[2] == "--") return SessionChild.Run(args[1], args[3..]);
        if (args.Length == 4 && args[0] == "empty-window")
            return EmptyWindow.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture));
        if (args.Length == 4 && args[0] == "drift") return SessionBench.Redrift(args[1], args[2], double.Parse(args[3], CultureInfo.InvariantCulture));
        if (args.Contains("session"))
        {
            var sizes = args.Contains("--size") ? [ParseSize(StringOption(args, "--size", "1280x720"))] : new[] { (1280, 720), (2560, 1440) };
            var builds = new List<SessionBench.Build>();
            for (var i = Array.IndexOf(args, "--build"); i >= 0 && i + 3 < args.Length; i = Array.IndexOf(args, "--build", i + 1))
                builds.Add(new SessionBench.Build(args[i + 1], args[i + 2] == "-" ? null : args[i + 2], args[i + 3]));
            if (builds.Count == 0)
                builds.Add(new SessionBench.Build("this", Path.Combine(AppContext.BaseDirectory, "Workshop.Bench.Desktop.dll"), Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll")));
            SessionBench.Run(sizes, IntOption(args, "--runs", 2), args.Contains("--no-start") ? 0 : IntOption(args, "--pairs", 5), builds);
            return 0;
        }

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

    private static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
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
