using System.Reflection;

namespace Workshop.Core;

/// <summary>
/// The invention catalogue read from "inventions.tsv" built into the game: each invention's scene
/// in menu order (its line's place is its invention index), the voice line that introduces it, and
/// whether its menu icon is drawn by hand. <see cref="BuildSettings.FULL_INVENTION_ORDER"/> and the
/// sound catalogue's introduction lines come from here, so there is one list to change.
/// </summary>
public static class InventionCatalogue
{
    public sealed record Entry(int Index, string Scene, string? Intro, bool HandDrawnIcon);

    public const string ResourceName = "Workshop.core.inventions.tsv";

    public static readonly IReadOnlyList<Entry> Entries = Read();

    private static Entry[] Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game is built without its invention catalogue ({ResourceName})");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Lines of "scene, tab, intro id or -, tab, hand or made"; "#" starts a comment.</summary>
    public static Entry[] Parse(string text)
    {
        var entries = new List<Entry>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (cells.Length != 3 || cells[2] is not ("hand" or "made"))
                throw new FormatException($"inventions.tsv: line \"{line}\": expected scene, intro id (or -) and hand or made, apart by tabs");
            entries.Add(new Entry(entries.Count, cells[0], cells[1] == "-" ? null : cells[1], cells[2] == "hand"));
        }
        return [.. entries];
    }
}
