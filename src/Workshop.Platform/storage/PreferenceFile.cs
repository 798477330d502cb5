using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The preferences file on disk. Reading opens only a regular file of sane size (a FIFO would
/// block the start, a device could be endless) and keeps every entry that reads cleanly.
/// Writing goes to a temporary file created new (never through a link someone left there),
/// flushed to disk and renamed over the old file, so a killed process leaves the old or the new
/// file and a failed write leaves the old one.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>The game stores a few kilobytes; anything far larger is not its file.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What a read found: nothing, a file that cannot be used at all (why), or entries and the ones dropped.</summary>
    public sealed record Contents(Dictionary<string, PreferenceEntry> Entries, List<string> Dropped, string? Unusable)
    {
        public bool Missing { get; init; }
    }

    public static string TempFileOf(string file) => file + ".tmp";

    public static Contents Read(string file)
    {
        var entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var dropped = new List<string>();
        Contents Unusable(string why) => new(entries, dropped, why);

        if (Directory.Exists(file)) return Unusable("it is a directory");
        FileInfo info;
        try { info = FinalTarget(file); }
        catch (IOException e) { return Unusable(e.Message); }
        if (!info.Exists) return new Contents(entries, dropped, null) { Missing = true };
        // FIFOs and devices report no length, like an empty file: none of them holds preferences.
        if (info.Length == 0) return Unusable("it is empty or not a regular file");
        if (info.Length > MaxBytes) return Unusable($"it holds {info.Length} bytes, more than the {MaxBytes} a preferences file can");

        byte[] bytes;
        try { bytes = ReadAtMost(file, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unusable(e.Message); }
        if (bytes.Length > MaxBytes) return Unusable($"it grew past {MaxBytes} bytes while being read");

        try
        {
            var text = StrictUtf8.GetString(bytes);
            if (text.StartsWith('\uFEFF')) text = text[1..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Unusable("it is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (ReadEntry(p.Value, out var entry) is { } problem) dropped.Add($"{Shorten(p.Name)}: {problem}");
                else entries[p.Name] = entry;
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            entries.Clear();
            dropped.Clear();
            return Unusable(e.Message);
        }
        return new Contents(entries, dropped, null);
    }

    // A link's own size says nothing about what it points to.
    private static FileInfo FinalTarget(string file)
    {
        var info = new FileInfo(file);
        return info.LinkTarget is null ? info : new FileInfo(File.ResolveLinkTarget(file, returnFinalTarget: true)?.FullName ?? file);
    }

    private static byte[] ReadAtMost(string file, int limit)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while (buffer.Length <= limit && (n = fs.Read(chunk, 0, chunk.Length)) > 0) buffer.Write(chunk, 0, n);
        return buffer.ToArray();
    }

    /// <summary>Null when the entry reads cleanly, else what is wrong with it.</summary>
    private static string? ReadEntry(JsonElement value, out PreferenceEntry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object) return "not an object";
        var props = value.EnumerateObject().ToList();
        if (props.Count != 1) return "not exactly one kind";
        var v = props[0].Value;
        switch (props[0].Name)
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return "not a 32-bit integer";
                entry = new PreferenceEntry(PreferenceKind.Int, i, 0, null);
                return null;
            case "float":
                if (!TryReadFloat(v, out var f)) return "not a float";
                entry = new PreferenceEntry(PreferenceKind.Float, 0, f, null);
                return null;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return "not a string";
                entry = new PreferenceEntry(PreferenceKind.String, 0, 0, v.GetString() ?? "");
                return null;
            default:
                return $"unknown kind \"{Shorten(props[0].Name)}\"";
        }
    }

    // Floats that JSON cannot hold (NaN, infinities) are stored as text.
    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind == JsonValueKind.String)
            return float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f);
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    private static string Shorten(string name) => name.Length <= 40 ? name : name[..40] + "...";

    /// <summary>Writes the entries in place of the file; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static void Write(string file, IReadOnlyDictionary<string, PreferenceEntry> entries)
    {
        var bytes = Serialize(entries);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temp = TempFileOf(file);
        try
        {
            using (var fs = CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file only takes space a full disk lacks.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // A temporary file left by a killed run, or a link planted in its place, is removed, not followed.
    private static FileStream CreateNew(string temp)
    {
        try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1); }
        catch (IOException) when (File.Exists(temp) || new FileInfo(temp).LinkTarget is not null)
        {
            File.Delete(temp);
            return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        }
    }

    private static byte[] Serialize(IReadOnlyDictionary<string, PreferenceEntry> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var e = entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", e.Int); break;
                    case PreferenceKind.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Moves the file (or copies it, when its good entries stay in use) aside under a dated name; null when it cannot.</summary>
    public static string? SetAside(string file, bool copy)
    {
        var aside = file + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            var link = new FileInfo(file).LinkTarget;
            if (link is not null && !copy)
            {
                // The link itself goes aside, whatever it points to (a directory, a device, nothing).
                File.CreateSymbolicLink(aside, link);
                File.Delete(file);
            }
            else if (Directory.Exists(file)) Directory.Move(file, aside);
            else if (copy) File.Copy(file, aside, overwrite: true);
            else File.Move(file, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
