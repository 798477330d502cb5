/*
 * Keeps the window's width and height as a small JSON object in the data directory. A null
 * directory turns both directions off: reading gives the default size and writing does nothing.
 * The failures caught here are logged as warnings, so a damaged file costs only the remembered
 * size.
 */
using System.Text.Json;

namespace Workshop.Platform.Desktop;

/// <summary>The window's last size, kept in a small file of the data directory so the next start opens the same.</summary>
public static class WindowSizeFile
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 320, MinHeight = 200;

    public static (int Width, int Height) Read(string? dataDirectory)
    {
        if (dataDirectory is null) return (DefaultWidth, DefaultHeight);
        var file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file)) return (DefaultWidth, DefaultHeight);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var w = doc.RootElement.GetProperty("width").GetInt32();
            var h = doc.RootElement.GetProperty("height").GetInt32();
            // Both sides must pass or the pair is replaced whole: 1920x100 fails on height and
            // opens at 1280x720, not 1920x720.
            if (w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384) return (w, h);
            Log.Warning($"Window size file {file}: width/height {w}x{h} out of range; opening at {DefaultWidth}x{DefaultHeight}.");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            Log.Warning($"Window size file {file} cannot be read ({e.Message}); opening at {DefaultWidth}x{DefaultHeight}.");
        }
        return (DefaultWidth, DefaultHeight);
    }

    public static void Write(string? dataDirectory, int width, int height)
    {
        // A size under either minimum is dropped, leaving the earlier file as it was.
        if (dataDirectory is null || width < MinWidth || height < MinHeight) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var file = Path.Combine(dataDirectory, FileName);
            // The text goes to a side file and is then renamed over the real one, so a write that
            // fails midway leaves the previous size readable.
            File.WriteAllText(file + ".tmp", JsonSerializer.Serialize(new { width, height }));
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size cannot be written to {dataDirectory}: {e.Message}");
        }
    }
}
