using System.Xml.Linq;

namespace Workshop.Platform;

/// <summary>
/// Draws the dashed gap of a missing part from the part's own picture: the shapes the part's SVG
/// marks as its outline (the element with id "outline", and any with the class "outline") are
/// kept with the transforms of the groups around them, everything else goes, and the kept shapes
/// are painted as a gap: a pale cream fill and a dashed dark outline. So a gap always has its
/// part's shape, and nobody draws it twice.
/// </summary>
public static class SvgGapOutline
{
    public const string Fill = "#fbf3e1";
    public const string FillOpacity = "0.6";
    public const string Stroke = "#4a2c17";
    public const string StrokeWidth = "5";
    public const string Dashes = "14 8";

    private static readonly HashSet<string> Shapes = ["path", "rect", "circle", "ellipse", "polygon", "polyline", "line", "use"];
    private static readonly string[] PaintAttributes = ["fill", "fill-opacity", "stroke", "stroke-width", "stroke-dasharray", "stroke-opacity", "opacity", "style", "clip-path", "mask", "filter", "class"];

    /// <summary>True when the SVG text marks an outline.</summary>
    public static bool HasOutline(string svg) => svg.Contains("\"outline\"", StringComparison.Ordinal) && FindOutlines(TryParse(svg)).Count > 0;

    /// <summary>The gap picture of an SVG that marks its outline; null when it marks none or does not parse.</summary>
    public static string? Make(string svg)
    {
        var doc = TryParse(svg);
        var outlines = FindOutlines(doc);
        if (doc?.Root is not { } root || outlines.Count == 0) return null;
        var ns = root.Name.Namespace;
        var gap = new XElement(root.Name, root.Attributes());
        foreach (var defs in root.Elements(ns + "defs")) gap.Add(new XElement(defs));
        var paint = new XElement(ns + "g",
            new XAttribute("fill", Fill), new XAttribute("fill-opacity", FillOpacity),
            new XAttribute("stroke", Stroke), new XAttribute("stroke-width", StrokeWidth),
            new XAttribute("stroke-dasharray", Dashes),
            new XAttribute("stroke-linejoin", "round"), new XAttribute("stroke-linecap", "round"));
        gap.Add(paint);
        foreach (var outline in outlines)
        {
            XElement kept = Repaint(new XElement(outline));
            // Keep the transforms of the groups the outline stands in, from the inside out.
            for (var up = outline.Parent; up is not null && up != root; up = up.Parent)
                if (up.Attribute("transform") is { } t) kept = new XElement(ns + "g", new XAttribute("transform", t.Value), kept);
            paint.Add(kept);
        }
        return new XDocument(gap).ToString(SaveOptions.DisableFormatting);
    }

    private static XDocument? TryParse(string svg)
    {
        try { return XDocument.Parse(svg); }
        catch (System.Xml.XmlException) { return null; }
    }

    private static List<XElement> FindOutlines(XDocument? doc)
    {
        if (doc?.Root is null) return [];
        var found = new List<XElement>();
        foreach (var e in doc.Root.Descendants())
        {
            var isOutline = (string?)e.Attribute("id") == "outline" ||
                ((string?)e.Attribute("class"))?.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains("outline") == true;
            // An outline inside another is already kept with it.
            if (isOutline && !e.Ancestors().Any(found.Contains)) found.Add(e);
        }
        return found;
    }

    /// <summary>Strips the part's own paint, so the gap's paint from the group around it shows; drops text and pictures.</summary>
    private static XElement Repaint(XElement e)
    {
        foreach (var name in PaintAttributes) e.Attribute(name)?.Remove();
        e.Attribute("id")?.Remove();
        foreach (var child in e.Elements().ToList())
        {
            if (child.Name.LocalName == "g" || Shapes.Contains(child.Name.LocalName)) Repaint(child);
            else child.Remove();
        }
        return e;
    }
}
