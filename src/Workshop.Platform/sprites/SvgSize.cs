using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Workshop.Platform;

/// <summary>
/// Reads the size of an SVG picture from its root element alone (width, height, viewBox), so
/// sprites and colliders have their sizes without drawing anything.
/// </summary>
public static class SvgSize
{
    /// <summary>The picture's size in SVG pixels; false with a reason when it cannot be told.</summary>
    public static bool TryRead(string file, out Vector2 size, out string error)
    {
        size = Vector2.Zero;
        try
        {
            using var stream = File.OpenRead(file);
            return TryRead(stream, out size, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : e.Message;
            return false;
        }
    }

    public static bool TryRead(Stream stream, out Vector2 size, out string error)
    {
        size = Vector2.Zero;
        error = "";
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                error = "the root element is not <svg>";
                return false;
            }
            var width = ParseLength(reader.GetAttribute("width"));
            var height = ParseLength(reader.GetAttribute("height"));
            var viewBox = ParseViewBox(reader.GetAttribute("viewBox"));
            // A missing or relative width or height takes the viewBox's, scaled to keep its shape.
            if (viewBox is { } vb)
            {
                if (width is null && height is not null) width = height * vb.X / vb.Y;
                if (height is null && width is not null) height = width * vb.Y / vb.X;
                width ??= vb.X;
                height ??= vb.Y;
            }
            if (width is not { } w || height is not { } h)
            {
                error = "the <svg> element has no width and height and no viewBox";
                return false;
            }
            size = new Vector2(w, h);
            return true;
        }
        catch (XmlException e)
        {
            error = $"does not parse: {e.Message}";
            return false;
        }
    }

    private static readonly (string Unit, float Pixels)[] Units =
        [("px", 1), ("pt", 96f / 72), ("pc", 16), ("mm", 96f / 25.4f), ("cm", 96f / 2.54f), ("in", 96)];

    /// <summary>A length in pixels; null for none, a percentage or anything not positive.</summary>
    private static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        var factor = 1f;
        foreach (var (unit, pixels) in Units)
            if (text.EndsWith(unit, StringComparison.Ordinal)) { factor = pixels; text = text[..^unit.Length]; break; }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v * factor : null;
    }

    private static Vector2? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ||
            !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0) return null;
        return new Vector2(w, h);
    }
}
