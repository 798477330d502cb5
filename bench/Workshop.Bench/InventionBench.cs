using System.Diagnostics;
using System.Globalization;
using Workshop.Invention;
using Workshop.Platform;

namespace Workshop.Bench;

/// <summary>
/// An invention scene from assets/ on the headless backend: how long a load takes (the scene file
/// read and built, and its first frame, each in a new world so nothing is cached), and what one
/// frame costs while the whole invention runs after the lever has been pulled.
/// </summary>
public static class InventionBench
{
    public static void Run(string scene, int loads)
    {
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        // A discarded load and run bring the code through the JIT first.
        RunOnce(scene, out _, out _);

        var loadMs = new double[loads];
        var firstFrameMs = new double[loads];
        for (var i = 0; i < loads; i++)
        {
            var world = NewWorld();
            var start = Stopwatch.GetTimestamp();
            world.Scenes.LoadNow(scene);
            loadMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            world.Step(GameTime.FixedStep);
            firstFrameMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Console.WriteLine($"Invention {scene}: {loads} loads, each in a new world");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  load              median {Median(loadMs),8:0.00} ms   max {loadMs.Max(),8:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  load + 1st frame  median {Median(firstFrameMs),8:0.00} ms   max {firstFrameMs.Max(),8:0.00} ms"));

        RunOnce(scene, out var frameMs, out var completed);
        Array.Sort(frameMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  running frame     median {frameMs[frameMs.Length / 2],8:0.0000} ms   p95 {frameMs[(int)(frameMs.Length * 0.95)],8:0.0000} ms   max {frameMs[^1],8:0.0000} ms   ({frameMs.Length} frames of the run, completed: {completed})"));
        Log.WriteToConsole = console;
    }

    private static World NewWorld()
    {
        var world = new World(new Platform.Headless.HeadlessBackend(), AssetRoot.Find());
        world.Device.ScreenSize = new System.Numerics.Vector2(1280, 720);
        return world;
    }

    /// <summary>Loads the scene, places every part, pulls the lever and times each frame until it is up again.</summary>
    private static void RunOnce(string scene, out double[] frameMs, out bool completed)
    {
        var world = NewWorld();
        world.Scenes.LoadNow(scene);
        world.Step(GameTime.FixedStep);
        foreach (var part in world.FindObjectsOfType<K0714_DetachedComponent>()) part.SnapToInventionPos();
        world.Step(GameTime.FixedStep);
        var lever = world.Find(K0714_Lever.OBJECT_NAME)!.GetComponent<K0714_Lever>()!;
        completed = lever.winCondition?.Evaluate() ?? false;
        lever.OnPress(lever.Transform.Position);
        var times = new List<double>();
        while (lever.isOn && times.Count < 100_000)
        {
            var start = Stopwatch.GetTimestamp();
            world.Step(GameTime.FixedStep);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        frameMs = [.. times];
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
