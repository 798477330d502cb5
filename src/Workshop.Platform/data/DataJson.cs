using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The one way the game's data files are read as JSON: comments and trailing commas allowed, and
/// a file that does not parse is one error line, "file: does not parse: why", never an exception.
/// </summary>
public static class DataJson
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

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
}
