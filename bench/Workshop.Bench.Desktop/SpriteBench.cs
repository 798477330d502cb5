/*
 * Compares the cost of drawing sprites through the engine with that of bare raylib calls. Run
 * fills one world with random sprites, steps it until the atlas texture is ready, and has RawItems
 * turn the sprites into finished rectangles and tints. It then times EngineBlock and RawBlock in
 * pairs and prints the medians for each count. The world, window and sprite list carry over from
 * one count to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Workshop.Platform;
using Workshop.Platform.Desktop;
using Color = Workshop.Platform.Color;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Frame time of N sprites drawn through the engine (a whole frame: input, updates, draw list,
/// drawing, presenting) against a plain raylib loop that draws the same atlas texture at the
/// same places in the same window. Blocks of frames alternate between the two, the order
/// swapping each pair; the figure is the median of the pairs' ratios.
/// </summary>
public static class SpriteBench
{
    private static readonly string[] Elements = ["Red", "Green", "Orange", "Cyan", "White", "Split", "Ring", "Bar"];

    public static void Run(int[] counts, int pairs, int frames)
    {
        using var backend = new DesktopBackend(null, (1280, 720));
        var world = new World(backend, seed: 7);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var atlas = world.Resources.Load<Atlas>("TestPattern/TestPattern") ?? throw new InvalidOperationException("TestPattern/TestPattern atlas missing");
        Console.WriteLine($"Sprites: engine frame vs raw raylib frame, {pairs} pairs of {frames}-frame blocks, 1280x720 window");
        var rng = new Random(11);
        var sprites = new List<Sprite>();
        foreach (var n in counts)
        {
            // The list only grows: counts of 100 and then 500 add 400 sprites in the second round.
            // Counts must therefore rise, or a smaller n would be printed for the larger set still
            // in the world.
            while (sprites.Count < n)
            {
                var obj = world.CreateObject("S" + sprites.Count);
                // The fixed seed repeats this layout from run to run: x within 8.5 of the centre,
                // y within 4.75, z from 0 to 5.
                obj.Transform.Position = new Vector3(rng.NextSingle() * 17 - 8.5f, rng.NextSingle() * 9.5f - 4.75f, rng.NextSingle() * 5);
                obj.Transform.LocalScale = new Vector3(0.2f + rng.NextSingle() * 0.6f);
                var s = obj.AddComponent<Sprite>();
                s.Atlas = atlas;
                s.Element = Elements[rng.Next(Elements.Length)];
                s.MirrorX = rng.Next(2) == 0;
                s.Color = new Color(1, 1, 1, 0.6f + rng.NextSingle() * 0.4f);
                sprites.Add(s);
            }
            for (var i = 0; i < 30; i++) world.Step(GameTime.FixedStep); // rasterize, warm up
            var texture = backend.DesktopRenderer.AtlasTextureFor(atlas)!;
            // Worked out once per count, outside the timed blocks, which holds because the sprites
            // stay where they were put.
            var raw = RawItems(world, camera, sprites, texture);

            var ratios = new List<double>();
            var engineTimes = new List<double>();
            var rawTimes = new List<double>();
            for (var p = 0; p < pairs; p++)
            {
                double e, r;
                if (p % 2 == 0) { e = EngineBlock(world, frames); r = RawBlock(texture.Texture, raw, frames); }
                else { r = RawBlock(texture.Texture, raw, frames); e = EngineBlock(world, frames); }
                engineTimes.Add(e);
                rawTimes.Add(r);
                // Above 1 the engine is slower: 1.2 ms against 1.0 ms gives 1.2. Dividing within a
                // pair lets slow drift of the machine largely cancel, as both blocks ran close
                // together.
                ratios.Add(e / r);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  N = {n,5}: engine {Program.Median(engineTimes),6:0.000} ms/frame   raw {Program.Median(rawTimes),6:0.000} ms/frame   ratio median {Program.Median(ratios):0.000} (min {ratios.Min():0.000}, max {ratios.Max():0.000})"));
        }
    }

    private readonly record struct RawItem(Rectangle Source, Rectangle Dest, Raylib_cs.Color Tint);

    // The same pictures at the same pixels, in the engine's drawing order (far first).
    private static List<RawItem> RawItems(World world, Camera camera, List<Sprite> sprites, AtlasTexture texture)
    {
        var list = new List<(float Z, RawItem Item)>();
        var h = world.Device.ScreenHeight;
        foreach (var s in sprites)
        {
            var e = s.CurrentElement!;
            var r = s.WorldBounds;
            var min = camera.WorldToScreenPoint(r.Min);
            var max = camera.WorldToScreenPoint(r.Max);
            var src = texture.PlaceOf(e);
            // raylib takes a negative source width as a horizontal flip; the destination width
            // stays positive.
            if (s.MirrorX) src.Width = -src.Width;
            // Screen points count y upwards but raylib counts it down from the top, so the top
            // edge is h - max.Y: with h 720 and y from 100 to 160, the rectangle starts at 560 and
            // is 60 high. The tint is premultiplied to suit the blend mode in RawBlock.
            list.Add((s.Transform.Position.Z, new RawItem(src, new Rectangle(min.X, h - max.Y, max.X - min.X, max.Y - min.Y), QuadBatch.Premultiply(s.Color))));
        }
        return list.OrderByDescending(x => x.Z).Select(x => x.Item).ToList();
    }

    private static double EngineBlock(World world, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Step(GameTime.FixedStep);
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    // What a program on raylib alone would do each frame.
    private static double RawBlock(Texture2D texture, List<RawItem> items, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Raylib.PollInputEvents();
            Raylib.BeginDrawing();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.ClearBackground(new Raylib_cs.Color(26, 20, 15, 255));
            foreach (var it in items) Raylib.DrawTexturePro(texture, it.Source, it.Dest, Vector2.Zero, 0, it.Tint);
            Raylib.EndBlendMode();
            // EndDrawing is not called, so the queued quads must be flushed by hand before the
            // swap, or they would miss this frame.
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }
}
