using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Tells how opaque a sprite's picture is at a point: the backend that holds the rasterized
/// pictures provides it. Clicks look through pictures where this is exactly 0.
/// </summary>
public interface ISpriteAlphaSource
{
    /// <summary>Alpha from 0 to 1 at a picture coordinate (0..1 from the picture's bottom left).</summary>
    float AlphaAt(AtlasElement element, Vector2 uv);
}

/// <summary>Without pixels to read (no window), every picture is opaque everywhere.</summary>
public sealed class OpaqueSpriteAlpha : ISpriteAlphaSource
{
    public static readonly OpaqueSpriteAlpha Instance = new();

    public float AlphaAt(AtlasElement element, Vector2 uv) => 1f;
}
