using System.Diagnostics;
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Bench;

/// <summary>
/// Cost of building one camera's draw list for a scene of N sprites in a hierarchy (a tenth of
/// them clipped, some on a hidden layer): median microseconds per build and bytes allocated per
/// build once warm.
/// </summary>
public static class DrawListBench
{
    public static int Run(int count, int frames)
    {
        var root = Directory.CreateTempSubdirectory("workshop-bench-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Parts"));
            foreach (var name in new[] { "Cog", "Lever", "Pipe" })
                File.WriteAllText(Path.Combine(root, "Parts", name + ".svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="80" height="60"/>""");
            File.WriteAllText(Path.Combine(root, "Parts.atlas.json"), "{}");
            var world = new World(assetRoot: root);
            var atlas = world.Resources.Load<Atlas>("Parts")!;
            var cam = world.CreateObject("Camera");
            cam.Position = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            var clip = world.CreateObject("Page").AddComponent<ClipArea>();
            clip.Size = new Vector2(8, 8);
            var random = new GameRandom(1);
            SceneObject? parent = null;
            for (var i = 0; i < count; i++)
            {
                // Groups of ten: a parent and nine children, spread over the view and a few depths.
                var obj = world.CreateObject("Sprite" + i, i % 10 == 0 ? null : parent!.Transform);
                if (i % 10 == 0) parent = obj;
                obj.Position = new Vector3(random.Range(-8f, 8f), random.Range(-4.5f, 4.5f), random.Range(0, 5));
                if (i % 17 == 0) obj.Layer = 31;
                var sprite = obj.AddComponent<Sprite>();
                sprite.SetAtlas(atlas, i % atlas.ElementCount);
                if (i % 10 == 0 && i % 100 == 0) clip.Add(sprite);
            }
            camera.CullingMask = ~(1 << 31);
            var list = new DrawList();
            for (var i = 0; i < 200; i++) list.Build(world, camera);

            var times = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var start = Stopwatch.GetTimestamp();
                list.Build(world, camera);
                times[f] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"drawlist: {count} sprites, {list.Count} drawn, median {times[frames / 2]:F1} us, p95 {times[frames * 95 / 100]:F1} us, {allocated / (double)frames:F0} bytes allocated per build");
            return 0;
        }
        finally { Directory.Delete(root, true); }
    }
}
