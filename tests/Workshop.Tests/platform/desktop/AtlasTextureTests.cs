/*
 * Builds real textures from a small atlas of three SVGs and checks them through element places,
 * texture coordinates and alpha reads. The atlas helper writes the files and loads them through a
 * started game, so each test covers the way from file to pixels. One of the SVGs is broken on
 * purpose, which lets the same atlas show that a bad element leaves the others drawn.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>Rasterizing an atlas into one texture's pixels, the alpha reads clicks use, and SVGs that cannot be drawn.</summary>
public class AtlasTextureTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private Atlas Atlas()
    {
        _game.Assets.Write("Art/Parts.atlas.json", """{ "pixelsPerUnit": 100 }""")
            .Write("Art/Parts/Ring.svg", """
                <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="none" stroke="#f00" stroke-width="16"/></svg>
                """)
            .Write("Art/Parts/Wide.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="100"><rect width="300" height="100" fill="#0f0"/></svg>""")
            // The root element is fine (the atlas reads its size), the rest is not an SVG at all.
            .Write("Art/Parts/Torn.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="50" height="50"><rect width="50" <<""");
        var world = _game.Start(_game.Assets.Root);
        return world.Resources.Load<Atlas>("Art/Parts")!;
    }

    [Fact]
    public void Every_element_lands_in_one_texture_at_the_screen_scale_and_alpha_reads_see_through_holes()
    {
        var atlas = Atlas();
        using var texture = AtlasTexture.Build(atlas, 72);
        var ring = atlas.GetElement("Ring")!;
        var wide = atlas.GetElement("Wide")!;

        Assert.Equal(72, texture.PixelsPerUnit);
        // The atlas has 100 SVG pixels to a unit, so Ring is 1 unit and becomes 72 pixels at 72
        // per unit; Wide is 3 units and becomes 216.
        Assert.Equal((72f, 72f), (texture.PlaceOf(ring).Width, texture.PlaceOf(ring).Height));
        Assert.Equal((216f, 72f), (texture.PlaceOf(wide).Width, texture.PlaceOf(wide).Height));
        // Points are fractions of the element. The stroke is 16 wide around radius 40, so it
        // covers radii 32 to 48: x = 0.9 lies 40 from the centre and hits it, while the centre
        // itself stays clear.
        Assert.Equal(0f, texture.AlphaAt(ring, new Vector2(0.5f, 0.5f)));  // the hole
        Assert.Equal(1f, texture.AlphaAt(ring, new Vector2(0.9f, 0.5f)));  // the stroke
        Assert.Equal(0f, texture.AlphaAt(ring, new Vector2(0.01f, 0.01f))); // the corner outside the circle
        Assert.Equal(1f, texture.AlphaAt(wide, new Vector2(0.99f, 0.01f)));
        // A point past the element's edge reads as clear, not as whatever lies beside it in the
        // texture.
        Assert.Equal(0f, texture.AlphaAt(wide, new Vector2(1.5f, 0.5f)));
        var (tl, br) = texture.UvOf(wide);
        Assert.True(tl.X < br.X && tl.Y < br.Y && br.X <= 1 && br.Y <= 1);
    }

    [Fact]
    public void An_svg_that_cannot_be_drawn_leaves_its_element_empty_with_a_warning_naming_the_file()
    {
        var atlas = Atlas();
        using var texture = AtlasTexture.Build(atlas, 72);

        Assert.False(texture.HasPixels(atlas.GetElement("Torn")!));
        Assert.Equal(0f, texture.AlphaAt(atlas.GetElement("Torn")!, new Vector2(0.5f, 0.5f)));
        Assert.True(texture.HasPixels(atlas.GetElement("Ring")!));
        Assert.Single(_game.Log.Containing(LogLevel.Warning, "Torn.svg cannot be read"));
    }

    [Fact]
    public void An_atlas_too_big_for_one_texture_is_drawn_smaller_rather_than_not_at_all()
    {
        var atlas = Atlas();
        // At this scale Wide alone would be 3 x 40,000 = 120,000 pixels across, so Build has to
        // lower the scale to stay within MaxTextureSize.
        using var texture = AtlasTexture.Build(atlas, 40_000);

        Assert.True(texture.PixelsPerUnit < 40_000);
        Assert.True(texture.Width <= AtlasTexture.MaxTextureSize && texture.Height <= AtlasTexture.MaxTextureSize);
        // Reads go by fraction, so callers need not know that the scale was lowered.
        Assert.Equal(1f, texture.AlphaAt(atlas.GetElement("Wide")!, new Vector2(0.5f, 0.5f)));
    }
}
