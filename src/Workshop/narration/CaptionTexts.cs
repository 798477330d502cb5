using System.Runtime.CompilerServices;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The written form of every voice line in the ten game languages, read once per world from the
/// text asset <see cref="RESOURCE_PATH"/>: tab-separated, a header row "id" followed by language
/// codes, then one row per voice line; lines starting with '#' are comments. A faulty row or
/// field is logged with the file, line and field, and left out.
/// </summary>
public sealed class CaptionTexts
{
    public const string RESOURCE_PATH = "Localization/Captions";
    private const string FILE = RESOURCE_PATH + ".txt";
    private static readonly ConditionalWeakTable<World, CaptionTexts> Loaded = new();

    private readonly Dictionary<string, Dictionary<Settings.Language, string>> _texts = new(StringComparer.Ordinal);

    private CaptionTexts() { }

    /// <summary>Every voice line id with at least one text.</summary>
    public IReadOnlyCollection<string> Ids => _texts.Keys;

    /// <summary>The world's captions, read on first use; empty (with an error logged) when the file is missing.</summary>
    public static CaptionTexts For(World world) => Loaded.GetValue(world, w =>
    {
        var asset = w.Resources.Load<TextAsset>(RESOURCE_PATH);
        if (asset is not null) return Parse(asset.Text);
        Log.Error($"{FILE}: missing; no captions are shown.");
        return new CaptionTexts();
    });

    /// <summary>The line's text in that language, or null when it has none.</summary>
    public string? Get(string id, Settings.Language language) =>
        _texts.TryGetValue(id, out var byLanguage) && byLanguage.TryGetValue(language, out var text) ? text : null;

    public static CaptionTexts Parse(string text)
    {
        var result = new CaptionTexts();
        Settings.Language?[]? columns = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var fields = line.Split('\t');
            if (columns is null)
            {
                columns = ReadHeader(fields, lineNumber);
                continue;
            }
            if (fields.Length != columns.Length)
            {
                Log.Error($"{FILE}: line {lineNumber}: {fields.Length} fields where the header has {columns.Length}; the row is left out.");
                continue;
            }
            var id = fields[0].Trim();
            if (id.Length == 0 || result._texts.ContainsKey(id))
            {
                Log.Error($"{FILE}: line {lineNumber}: field \"id\": {(id.Length == 0 ? "empty" : $"\"{id}\" comes twice")}; the row is left out.");
                continue;
            }
            var byLanguage = new Dictionary<Settings.Language, string>();
            for (var i = 1; i < fields.Length; i++)
            {
                if (columns[i] is not { } language) continue;
                var caption = fields[i].Trim();
                if (caption.Length == 0) Log.Warning($"{FILE}: line {lineNumber}: field \"{language}\": empty; \"{id}\" has no caption in it.");
                else byLanguage[language] = caption;
            }
            result._texts[id] = byLanguage;
        }
        if (columns is null) Log.Error($"{FILE}: no header row; no captions are read.");
        return result;
    }

    private static Settings.Language?[] ReadHeader(string[] fields, int lineNumber)
    {
        var columns = new Settings.Language?[fields.Length];
        if (fields[0].Trim() != "id") Log.Error($"{FILE}: line {lineNumber}: the first column is \"{fields[0].Trim()}\", not \"id\".");
        for (var i = 1; i < fields.Length; i++)
        {
            var name = fields[i].Trim();
            columns[i] = Settings.ParseLanguage(name) is { } language && language != Settings.Language.none ? language : null;
            if (columns[i] is null) Log.Error($"{FILE}: line {lineNumber}: field \"{name}\" is no game language; its column is left out.");
        }
        return columns;
    }
}
