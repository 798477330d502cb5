using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>
/// The cache entries a start showed first are read again while the next start's window opens:
/// taken when the scene asks for the same entry, never used for an atlas at another scale.
/// </summary>
public class AtlasPrefetchTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly string _cacheDir;

    public AtlasPrefetchTests()
    {
        _cacheDir = _game.TempFolder("workshop-atlas-prefetch-").Root;
    }

    public void Dispose() => _game.Dispose();

    private Atlas Atlas()
    {
        _game.Assets.Write("Art/Parts.atlas.json", """{ "pixelsPerUnit": 100 }""")
            .Write("Art/Parts/Ring.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="#f00"/></svg>""");
        return _game.Start(_game.Assets.Root).Resources.Load<Atlas>("Art/Parts")!;
    }

    /// <summary>A start that builds the atlas at a scale and is shown: the list for the next start is written.</summary>
    private async Task FirstStart(float pixelsPerUnit)
    {
        var cache = new AtlasDiskCache(_cacheDir);
        using var prefetch = new AtlasPrefetch(cache, "Menu-1280x720");
        cache.Prefetch = prefetch;
        await prefetch.Start();
        AtlasTexture.Build(Atlas(), pixelsPerUnit, cache).Dispose();
        prefetch.Remember();
    }

    [Fact]
    public async Task The_next_start_takes_the_entry_read_while_its_window_opened()
    {
        await FirstStart(72);
        var cache = new AtlasDiskCache(_cacheDir);
        using var prefetch = new AtlasPrefetch(cache, "Menu-1280x720");
        cache.Prefetch = prefetch;
        await prefetch.Start();
        // Read already: the entry no longer needs its file.
        foreach (var entry in Directory.GetFiles(_cacheDir, "*.atlas")) File.Delete(entry);

        using var texture = AtlasTexture.Build(Atlas(), 72, cache);
        Assert.True(texture.FromCache);
        Assert.Equal(1f, texture.AlphaAt(texture.Atlas.Elements[0], new(0.5f, 0.5f)));
    }

    [Fact]
    public async Task An_entry_read_for_another_scale_is_not_used_and_the_list_follows_what_was()
    {
        await FirstStart(72);
        var cache = new AtlasDiskCache(_cacheDir);
        using var prefetch = new AtlasPrefetch(cache, "Menu-1280x720");
        cache.Prefetch = prefetch;
        await prefetch.Start();

        // The window opened larger than last time: the atlas is wanted at another scale.
        using var texture = AtlasTexture.Build(Atlas(), 108, cache);
        Assert.False(texture.FromCache);
        Assert.Equal(108f, texture.PixelsPerUnit);
        prefetch.Remember();
        var list = File.ReadAllLines(Path.Combine(_cacheDir, "start-Menu-1280x720.txt"));
        Assert.Equal([$"{AtlasDiskCache.KeyOf(Atlas(), 108)} 1"], list);
    }
}
