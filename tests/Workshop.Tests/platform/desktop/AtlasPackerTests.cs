/*
 * Checks AtlasPacker.Pack by the properties of its result, not by fixed coordinates: sizes are
 * packed, then the texture size, the bounds and the gap between every two rectangles are checked.
 * A second test holds the null result for sizes that cannot be placed.
 */
using Workshop.Platform.Desktop;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>Packing the elements of an atlas into one texture.</summary>
public class AtlasPackerTests
{
    [Theory]
    [InlineData(new[] { 100, 50, 30, 200, 64, 64, 0, 0, 500, 10 }, 4096)]
    [InlineData(new[] { 1, 1 }, 16)]
    [InlineData(new[] { 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000 }, 4096)]
    public void Elements_lie_apart_inside_a_power_of_two_texture(int[] flat, int max)
    {
        var sizes = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToList();

        var (w, h, places) = AtlasPacker.Pack(sizes, max)!.Value;

        Assert.Equal((w, h), (AtlasPacker.NextPowerOfTwo(w), AtlasPacker.NextPowerOfTwo(h)));
        // Empty elements drop out only after their place is looked up: places has the order of
        // sizes, so filtering first would shift the indexes.
        var rects = sizes.Select((s, i) => (places[i].X, places[i].Y, s.Item1, s.Item2)).Where(r => r.Item3 > 0).ToList();
        foreach (var r in rects) Assert.True(r.X >= AtlasPacker.Gap && r.Y >= AtlasPacker.Gap && r.X + r.Item3 <= w && r.Y + r.Item4 <= h, $"{r} outside {w}x{h}");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                // One axis with a full gap is enough, since rectangles side by side may share
                // rows.
                var apart = a.X + a.Item3 + AtlasPacker.Gap <= b.X || b.X + b.Item3 + AtlasPacker.Gap <= a.X
                    || a.Y + a.Item4 + AtlasPacker.Gap <= b.Y || b.Y + b.Item4 + AtlasPacker.Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
    }

    [Fact]
    public void Elements_that_cannot_fit_give_no_packing()
    {
        // Each square fits alone, but two side by side need over 6000 pixels.
        Assert.Null(AtlasPacker.Pack([(3000, 3000), (3000, 3000)], 4096));
        Assert.Null(AtlasPacker.Pack([(5000, 10)], 4096));
    }
}
