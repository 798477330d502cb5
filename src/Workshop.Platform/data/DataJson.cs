using System.Globalization;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The one way the game's data files are read as JSON, and the one way their faults are told.
/// Comments and trailing commas are allowed. Every fault is one error line naming the file (below
/// the resource tree) and the field: "file: field: what is wrong"; a file that cannot be read or
/// does not parse is "file: cannot be read: why" or "file: does not parse: why". None of them is
/// ever an exception: the faulty entry is left out and the rest still loads.
/// </summary>
public static class DataJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The field name of a fault about the whole file's shape.</summary>
    public const string Root = "(root)";

    /// <summary>The file's text, or null with the fault logged.</summary>
    public static string? ReadText(string fileName, string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName}: cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The parsed document (the caller disposes it), or null with the fault logged.</summary>
    public static JsonDocument? Parse(string fileName, string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"{fileName}: does not parse: {e.Message}");
            return null;
        }
    }

    /// <summary>A fault in one field of a data file.</summary>
    public static void Fault(string fileName, string field, string what) => Log.Error($"{fileName}: {field}: {what}");

    /// <summary>A value as a fault shows what it found: texts quoted and escaped, numbers and short arrays as written, else the kind.</summary>
    public static string Found(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String or JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Array when OneLine(v.GetRawText()) is { Length: <= MaxShown } array => array,
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    private const int MaxShown = 60;

    // An array written over several lines would split the fault's line.
    private static string OneLine(string raw) => string.Join(' ', raw.Split((char[])['\n', '\r', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
}
