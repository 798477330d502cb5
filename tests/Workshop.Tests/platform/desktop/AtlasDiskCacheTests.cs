/*
 * Checks that a rasterized atlas is written to the cache folder, read back identical, and made
 * again when its key differs or its entry is damaged. Atlas writes two SVG pictures and loads
 * them, AtlasTexture.Build rasterizes them or takes them from the cache and says which through
 * FromCache, and AssertSame compares two builds. The last test takes the pixel codec by itself,
 * without a cache. The harness owns the asset and cache folders, so the tests clean up by
 * disposing it.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>Rasterized atlases kept on disk: read back the same, made again when their files change or an entry is broken.</summary>
public class AtlasDiskCacheTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly string _cacheDir;

    public AtlasDiskCacheTests()
    {
        _cacheDir = _game.TempFolder("workshop-atlas-cache-").Root;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes the files anew and loads them again on every call, so two calls give atlases loaded
    /// separately. The colour changes the content of Ring.svg and nothing else.
    /// </summary>
    private Atlas Atlas(string ringColour = "#f00")
    {
        _game.Assets.Write("Art/Parts.atlas.json", """{ "pixelsPerUnit": 100 }""")
            .Write("Art/Parts/Ring.svg", $"""
                <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="none" stroke="{ringColour}" stroke-width="16"/></svg>
                """)
            .Write("Art/Parts/Wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="100"><rect width="300" height="100" fill="#0f0"/></svg>""");
        return _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Art/Parts")!;
    }

    /// <summary>
    /// On the ring, whose stroke covers 32 to 48 pixels from the centre, the first and third points
    /// are clear (the hole and the corner) and the others are covered: (0.2, 0.8) lies about 42
    /// pixels out. Shifted or lost pixels therefore change at least some alphas.
    /// </summary>
    private static readonly Vector2[] Probes = [new(0.5f, 0.5f), new(0.9f, 0.5f), new(0.01f, 0.01f), new(0.5f, 0.1f), new(0.2f, 0.8f)];

    private static void AssertSame(AtlasTexture a, AtlasTexture b)
    {
        Assert.Equal((a.Width, a.Height, a.PixelsPerUnit), (b.Width, b.Height, b.PixelsPerUnit));
        foreach (var e in a.Atlas.Elements)
        {
            // Matched by name, since the two textures may come from separately loaded atlases and
            // each must be asked about an element of its own.
            var other = b.Atlas.GetElement(e.Name)!;
            Assert.Equal(a.PlaceOf(e), b.PlaceOf(other));
            Assert.Equal(Probes.Select(p => a.AlphaAt(e, p)), Probes.Select(p => b.AlphaAt(other, p)));
        }
    }

    [Fact]
    public void A_second_build_reads_the_first_ones_pixels_from_the_cache()
    {
        var cache = new AtlasDiskCache(_cacheDir);
        using var first = AtlasTexture.Build(Atlas(), 72, cache);
        using var second = AtlasTexture.Build(Atlas(), 72, cache);

        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        AssertSame(first, second);
        Assert.Single(Directory.GetFiles(_cacheDir));  // no temporary file left
    }

    [Fact]
    public void Another_scale_or_a_changed_svg_is_another_entry()
    {
        var atlas = Atlas();
        var key = AtlasDiskCache.KeyOf(atlas, 72);
        // The same content loaded again must give the same key, or the cache would never be hit in
        // a later run.
        Assert.Equal(key, AtlasDiskCache.KeyOf(Atlas(), 72));
        Assert.NotEqual(key, AtlasDiskCache.KeyOf(atlas, 72.5f));
        // This call overwrites Ring.svg, so it comes after the comparisons that need the first
        // colour.
        Assert.NotEqual(key, AtlasDiskCache.KeyOf(Atlas(ringColour: "#00f"), 72));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("another file")]
    [InlineData("pixels scrambled")]
    public void A_broken_entry_is_ignored_with_a_warning_and_made_again(string damage)
    {
        var cache = new AtlasDiskCache(_cacheDir);
        using var first = AtlasTexture.Build(Atlas(), 72, cache);
        // Single also proves that the build left exactly one file to damage.
        var file = Directory.GetFiles(_cacheDir).Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            "another file" => "not an atlas at all"u8.ToArray(),
            // The header stays, the pixel data after it is replaced by runs that overflow the image.
            _ => [.. bytes[..(bytes.Length - 200)], .. Enumerable.Repeat((byte)0xFD, 200)],
        });

        // The damaged entry must neither throw nor be used: the atlas is rasterized again and must
        // equal the first.
        using var again = AtlasTexture.Build(Atlas(), 72, cache);
        Assert.False(again.FromCache);
        AssertSame(first, again);
        Assert.Single(_game.Log.Containing(LogLevel.Warning, $"Atlas cache entry {file} cannot be read"));
        // Reading from the cache now shows that the rebuild also replaced the broken entry, so the
        // warning does not come back on each build.
        using var third = AtlasTexture.Build(Atlas(), 72, cache);
        Assert.True(third.FromCache);
    }

    [Fact]
    public void Qoi_gives_back_every_pixel_and_refuses_data_cut_short()
    {
        // Runs, small steps, bigger steps, jumps and opacity changes: every kind of chunk.
        var random = new Random(5);
        using var pixels = new AtlasPixels(97, 61);
        // Seen as one number per pixel, four bytes can be set at once; the writes go straight into
        // the picture's own memory.
        var data = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.Bytes);
        // The pattern changes every 300 pixels, and 97 * 61 = 5917 pixels give 20 bands, so each
        // of the five kinds comes four times. The last kind repeats the pixel before it and first
        // occurs at 1200, so the index never falls below 0.
        for (var i = 0; i < 97 * 61; i++)
            data[i] = (i / 300 % 5) switch
            {
                0 => 0,
                1 => 0xFF000000u | (uint)(i % 3),
                2 => 0xFF000000u | (uint)(random.Next(40) << 8),
                3 => (uint)random.Next(),
                _ => data[i - 1],
            };
        using var stream = new MemoryStream();
        QoiCodec.Encode(pixels, stream);
        var encoded = stream.ToArray();

        using var decoded = QoiCodec.Decode(encoded, 97, 61)!;
        Assert.True(pixels.Bytes.SequenceEqual(decoded.Bytes));
        Assert.Null(QoiCodec.Decode(encoded[..(encoded.Length / 2)], 97, 61));
        // The data is whole but was encoded 97 wide, so asking for 96 must be refused and not give
        // a skewed picture.
        Assert.Null(QoiCodec.Decode(encoded, 96, 61));
    }
}
