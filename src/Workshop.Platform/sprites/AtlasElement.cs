using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// One picture of an atlas: its name, the SVG it is drawn from, its size in world units and its
/// pivot as a fraction of that size (0,0 is the bottom left, 0.5,0.5 the centre).
/// </summary>
public sealed class AtlasElement
{
    internal AtlasElement(Atlas atlas, int index, string name, string svgFile, Vector2 size, Vector2 pivot, Vector2 svgSize)
    {
        Atlas = atlas;
        Index = index;
        Name = name;
        SvgFile = svgFile;
        Size = size;
        Pivot = pivot;
        SvgSize = svgSize;
    }

    public Atlas Atlas { get; }
    public int Index { get; }
    public string Name { get; }

    /// <summary>Full path of the SVG file.</summary>
    public string SvgFile { get; }

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; }
    public Vector2 Pivot { get; }

    /// <summary>The SVG's own size in its pixels (zero when the file is missing or unreadable).</summary>
    public Vector2 SvgSize { get; }

    /// <summary>True when the element is the dashed gap drawn from the outline its SVG marks (<see cref="SvgGapOutline"/>).</summary>
    public bool DrawnAsGap { get; internal init; }

    /// <summary>The SVG text to draw: the file's, or the gap made from it.</summary>
    public string? ReadSvg()
    {
        string text;
        try { text = System.IO.File.ReadAllText(SvgFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return DrawnAsGap ? SvgGapOutline.Make(text) : text;
    }

    /// <summary>False when the SVG could not be read; such an element draws nothing.</summary>
    public bool HasArt => SvgSize.X > 0 && SvgSize.Y > 0;

    /// <summary>The picture's rectangle around the pivot, in the units of <see cref="Size"/>.</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public override string ToString() => $"{Atlas.ResourcePath}:{Name}";
}
