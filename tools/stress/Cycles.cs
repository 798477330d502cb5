using System.Diagnostics;
using System.Globalization;
using Workshop.Core;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Platform.Headless;

namespace Workshop.Stress;

/// <summary>
/// One long session in this process going from the menu into an invention of page 0 (by its
/// icon, as a tap would) and back with the back key, over and over. At each return to the menu
/// the managed heap after a full collection and the process's working set are taken: memory
/// that grows with every cycle is a leak.
/// </summary>
public static class Cycles
{
    public static bool Run(TimeSpan duration, int seed)
    {
        var backend = new HeadlessBackend();
        var world = new World(backend, AssetRoot.Find(), seed);
        world.Device.ScreenSize = new System.Numerics.Vector2(1280, 720);
        world.Device.Language = "English";
        world.Scenes.LoadNow("Boot");
        var samples = new List<(int Cycle, long Heap, long WorkingSet)>();
        // The last lines of the log, to tell where a stuck cycle stood.
        var recent = new Queue<string>();
        Log.AddListener((level, message) => { recent.Enqueue($"[{level}] {message}"); if (recent.Count > 25) recent.Dequeue(); });
        var clock = Stopwatch.StartNew();
        var stuck = "";
        // Scenes may load on a worker thread, so the limit is real time: frames here run far faster than the clock.
        bool Until(string scene, double seconds)
        {
            var end = clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (world.ActiveScene.Name != scene && clock.Elapsed < end) world.Step(GameTime.FixedStep);
            return world.ActiveScene.Name == scene;
        }
        void Steps(double seconds) { var end = world.Time.Now + seconds; while (world.Time.Now < end) world.Step(GameTime.FixedStep); }
        try
        {
            if (!Until("Menu", 60)) stuck = "the menu never came";
            for (var cycle = 0; stuck.Length == 0 && clock.Elapsed < duration; cycle++)
            {
                Steps(1.5);
                samples.Add((cycle, GC.GetTotalMemory(forceFullCollection: true), Environment.WorkingSet));
                var menu = world.Find(GameController.OBJECT_NAME)?.GetComponent<PageManager>();
                var slot = cycle % PageManager.INVENTIONS_PER_PAGE;
                var invention = BuildSettings.FULL_INVENTION_ORDER[slot];
                menu?.ClickedInventionIcon(slot);
                if (!Until(invention, 30)) { stuck = $"cycle {cycle}: {invention} never loaded"; break; }
                Steps(2);
                backend.Feed(i => i.SetKey(Key.Escape, true));
                world.Step(GameTime.FixedStep);
                backend.Feed(i => i.SetKey(Key.Escape, false));
                if (!Until("Menu", 30)) stuck = $"cycle {cycle}: the back key did not lead to the menu";
            }
        }
        catch (Exception e)
        {
            stuck = "crash: " + e;
        }
        var crashes = stuck.StartsWith("crash", StringComparison.Ordinal) ? 1 : 0;
        Console.WriteLine($"cycles: {samples.Count} cycles (menu, invention, back) in {clock.Elapsed.TotalMinutes:0.0} min, " +
                          $"{(world.Time.Now / 3600).ToString("0.0", CultureInfo.InvariantCulture)} h of game time, {crashes} crashes{(stuck.Length > 0 ? ", stopped: " + stuck : "")}");
        if (stuck.Length > 0) Console.WriteLine($"  scene {world.ActiveScene.Name}; last log lines:\n    " + string.Join("\n    ", recent));
        if (samples.Count >= 4)
        {
            static string MiB(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
            var points = Enumerable.Range(0, 11).Select(i => samples[(int)((samples.Count - 1) * (i / 10.0))]).Distinct();
            Console.WriteLine("  memory per cycle (cycle: heap MiB / working set MiB): " + string.Join(", ", points.Select(p => $"{p.Cycle}: {MiB(p.Heap)} / {MiB(p.WorkingSet)}")));
            var half = samples.Skip(samples.Count / 2).ToList();
            var slope = (half[^1].Heap - half[0].Heap) / (double)Math.Max(1, half[^1].Cycle - half[0].Cycle);
            Console.WriteLine($"  heap growth over the second half: {(slope / 1024).ToString("0.00", CultureInfo.InvariantCulture)} KiB per cycle");
        }
        return stuck.Length == 0 && samples.Count >= 4;
    }
}
