using System.Globalization;
using Workshop.Platform;
using Workshop.Platform.Desktop;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Peak memory (the process's high-water resident set) of a windowed session that loads ten
/// scenes one after another, each shown for two seconds of frames. With fewer scenes in the
/// game than ten, the list is gone through again.
/// </summary>
public static class MemoryBench
{
    public static void Run()
    {
        using var backend = new DesktopBackend(null, (1280, 720));
        var world = new World(backend, seed: 3);
        world.Device.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var names = world.Scenes.SceneNames().Order(StringComparer.Ordinal).ToList();
        var visited = new List<string>();
        for (var i = 0; visited.Count < 10 && names.Count > 0; i++)
        {
            var name = names[i % names.Count];
            world.Scenes.LoadNow(name);
            for (var f = 0; f < 120; f++) world.Step(GameTime.FixedStep);
            visited.Add(name);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  after {name,-24} resident {Status("VmRSS:"):0} MB, peak {Status("VmHWM:"):0} MB"));
        }
        var peak = PeakResidentMegabytes();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Peak memory after ten scene visits ({string.Join(", ", visited)}): {peak:0} MB (VmHWM), managed heap now {GC.GetTotalMemory(true) / 1048576.0:0} MB"));
    }

    private static double PeakResidentMegabytes() => Status("VmHWM:");

    /// <summary>A memory figure of /proc/self/status in megabytes.</summary>
    private static double Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }
}
