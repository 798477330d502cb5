using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>A throwaway resource tree for one test, and the log lines that mention a text.</summary>
public sealed class AssetFolder : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Action<LogLevel, string> _listener;

    public AssetFolder()
    {
        Root = Directory.CreateTempSubdirectory("workshop-assets-").FullName;
        _listener = (level, message) => { lock (_lines) _lines.Add((level, message)); };
        Log.WriteToConsole = false;
        Log.AddListener(_listener);
    }

    public string Root { get; }

    public AssetFolder Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>A plain SVG of that size in pixels (the root element is all that sizes it).</summary>
    public AssetFolder Svg(string relativePath, float width, float height) =>
        Write(relativePath, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}"><rect width="{width}" height="{height}"/></svg>""");

    public World NewWorld() => new(assetRoot: Root);

    /// <summary>Log lines of a level that contain the text (other tests log at the same time).</summary>
    public List<string> Lines(LogLevel level, string containing)
    {
        lock (_lines) return _lines.Where(l => l.Level == level && l.Message.Contains(containing)).Select(l => l.Message).ToList();
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Directory.Delete(Root, true);
    }
}
