/*
 * Keeps the window's size and fullscreen flag as JSON between runs. Read falls back to the default
 * windowed size when there is no directory or file, or the content is unusable, and Write logs
 * file errors instead of throwing, so neither stops the game for these.
 */
using System.Text.Json;

namespace Workshop.Platform.Desktop;

/// <summary>The window's last size and whether it was fullscreen, kept in a small file of the data directory so the next start opens the same.</summary>
public static class WindowSizeFile
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 320, MinHeight = 200;

    /// <summary>The windowed size (fullscreen or not) and the fullscreen state; a file without the state was windowed.</summary>
    public static (int Width, int Height, bool Fullscreen) Read(string? dataDirectory)
    {
        if (dataDirectory is null) return (DefaultWidth, DefaultHeight, false);
        var file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file)) return (DefaultWidth, DefaultHeight, false);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // A missing key, a string or a fraction such as 800.5 throws here and ends in the
            // catch, giving the defaults.
            var w = doc.RootElement.GetProperty("width").GetInt32();
            var h = doc.RootElement.GetProperty("height").GetInt32();
            // A missing flag means windowed, but one that is not a boolean throws and discards the
            // size as well.
            var fullscreen = doc.RootElement.TryGetProperty("fullscreen", out var f) && f.GetBoolean();
            if (w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384) return (w, h, fullscreen);
            Log.Warning($"Window size file {file}: width/height {w}x{h} out of range; opening at {DefaultWidth}x{DefaultHeight}.");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size file {file} cannot be read ({e.Message}); opening at {DefaultWidth}x{DefaultHeight}.");
        }
        return (DefaultWidth, DefaultHeight, false);
    }

    public static void Write(string? dataDirectory, int width, int height, bool fullscreen = false)
    {
        // A size below the minimum is not saved, so the earlier file stays; 319x600 changes
        // nothing.
        if (dataDirectory is null || width < MinWidth || height < MinHeight) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var file = Path.Combine(dataDirectory, FileName);
            // The parameter names become the JSON keys Read looks up, so renaming one breaks
            // reading. Writing beside the file and then moving it keeps a failed write from
            // leaving half a file under the real name.
            File.WriteAllText(file + ".tmp", JsonSerializer.Serialize(new { width, height, fullscreen }));
            File.Move(file + ".tmp", file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window size cannot be written to {dataDirectory}: {e.Message}");
        }
    }
}
