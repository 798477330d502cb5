/*
 * Times world steps without a window, first alone and then with the main camera's draw list built
 * after each step. Run warms the code on a throwaway scene, builds a new scene per size and hands
 * both kinds of frame to Measure, which times each call and reduces the samples to three figures.
 */
using System.Diagnostics;
using System.Globalization;
using Workshop.Platform;

namespace Workshop.Bench;

/// <summary>Headless per-frame cost of <see cref="BenchScene"/> at several sizes: median, 95th percentile and mean.</summary>
public static class FrameBench
{
    public static void Run(int[] sizes, int frames)
    {
        // The first frames run code the JIT has not optimised yet; a discarded run gets it there.
        var warm = BenchScene.Build(1000);
        var list0 = new DrawList();
        for (var i = 0; i < 3000; i++) { warm.Step(GameTime.FixedStep); list0.Build(warm, warm.MainCamera!); }

        Console.WriteLine($"Headless frame cost, {frames} frames measured after 120 warm-up frames, fixed step {GameTime.FixedStep:0.#####} s");
        Console.WriteLine("objects  sequences  tweens  sprite anims  clips   median ms   p95 ms   mean ms   timed wake-ups   +draw list median ms");
        foreach (var n in sizes)
        {
            var world = BenchScene.Build(n);
            for (var i = 0; i < 120; i++) world.Step(GameTime.FixedStep);
            var tickers = world.FindObjectsOfType<BenchScene.Ticker>();
            // Read after the warm-up, so the difference below counts only wake-ups within the
            // measured frames.
            var ticksBefore = tickers.Sum(t => t.Ticks);
            var step = Measure(frames, () => world.Step(GameTime.FixedStep));
            var wakeUps = tickers.Sum(t => t.Ticks) - ticksBefore;
            var sequences = world.Sequences.Count;
            var tweens = world.Tweens.Count;
            var animations = world.FindObjectsOfType<SpriteAnimation>().Count(a => a.IsPlaying);
            var clips = world.FindObjectsOfType<ObjectAnimation>().Count(a => a.IsPlaying());

            // What a window backend adds each frame: the draw list of the main camera.
            var list = new DrawList();
            var camera = world.MainCamera!;
            // The same world runs on and its step is timed again, so this figure covers step and
            // build together; the list's own share is roughly this median minus the step median.
            var withDraw = Measure(frames, () => { world.Step(GameTime.FixedStep); list.Build(world, camera); });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,7}  {sequences,9}  {tweens,6}  {animations,12}  {clips,5}   {step.Median,9:0.0000}  {step.P95,7:0.0000}  {step.Mean,8:0.0000}   {wakeUps,14}   {withDraw.Median,9:0.0000} ({list.Count} items)"));
        }
    }

    private static (double Median, double P95, double Mean) Measure(int frames, Action frame)
    {
        // Garbage from building the scene is collected first, so it is less likely to cause a
        // pause inside the samples.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var ms = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var mean = ms.Average();
        Array.Sort(ms);
        // With 1000 frames these are the sorted samples at 500 and 950. At least one frame is
        // needed, as Average throws on an empty array.
        return (ms[frames / 2], ms[(int)(frames * 0.95)], mean);
    }
}
