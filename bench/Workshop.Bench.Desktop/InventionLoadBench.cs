using System.Diagnostics;
using System.Globalization;
using Workshop.Platform;
using Workshop.Platform.Desktop;

namespace Workshop.Bench.Desktop;

/// <summary>
/// The load of an invention scene in the window, as a child meets it behind the fade: the scene
/// built and its first frame drawn, which rasterizes its atlases for the window's size. Each
/// load is in a new world, so no atlas is left from the one before.
/// </summary>
public static class InventionLoadBench
{
    public static void Run(string scene, int runs)
    {
        using var backend = new DesktopBackend(null, (1280, 720));
        Measure(backend, scene); // through the JIT once
        var ms = new List<double>();
        for (var i = 0; i < runs; i++) ms.Add(Measure(backend, scene));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Invention {scene} in a 1280x720 window, load and first drawn frame: median {Program.Median(ms):0.0} ms, max {ms.Max():0.0} ms ({runs} loads)"));
    }

    private static double Measure(DesktopBackend backend, string scene)
    {
        var world = new World(backend, seed: 3);
        world.Device.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var start = Stopwatch.GetTimestamp();
        world.Scenes.LoadNow(scene);
        world.Step(GameTime.FixedStep);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
