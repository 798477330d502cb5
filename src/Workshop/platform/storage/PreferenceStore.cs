using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and texts by key. A key holds
/// one kind at a time; reading it as another kind gives the default. Every change is written at
/// once to a temporary file, flushed to disk and renamed over the old file, so a killed process
/// leaves either the old or the new file, never a torn one. A file that does not parse is set
/// aside under another name and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _file;

    private PreferenceStore(string? file) { _file = file; }

    public static PreferenceStore InMemory() => new(null);

    public static PreferenceStore Open(string file)
    {
        var store = new PreferenceStore(file);
        store.Read();
        return store;
    }

    public string? FilePath => _file;
    public IEnumerable<string> Keys => _entries.Keys.Order(StringComparer.Ordinal);

    /// <summary>Raised after any change, with the key (tests and scripts watch it).</summary>
    public event Action<string>? Changed;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!_entries.Remove(key)) return;
        Save();
        Changed?.Invoke(key);
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        Save();
        Changed?.Invoke("");
    }

    /// <summary>A stored value as text, for scripts and logs ("1", "0.5", "sv").</summary>
    public string? Describe(string key) => _entries.TryGetValue(key, out var e)
        ? e.Kind switch
        {
            Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
            Kind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => e.Text,
        }
        : null;

    private void Put(string key, Entry entry)
    {
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        Save();
        Changed?.Invoke(key);
    }

    private void Read()
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_file, Encoding.UTF8));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry {p.Name} is not an object");
                var v = p.Value.EnumerateObject().FirstOrDefault();
                _entries[p.Name] = v.Name switch
                {
                    "int" => new Entry(Kind.Int, v.Value.GetInt32(), 0, null),
                    "float" => new Entry(Kind.Float, 0, ReadFloat(v.Value), null),
                    "string" => new Entry(Kind.String, 0, 0, v.Value.GetString() ?? ""),
                    _ => throw new InvalidDataException($"entry {p.Name} has no known kind"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or IOException)
        {
            _entries.Clear();
            var aside = _file + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_file, aside, overwrite: true); }
            catch (IOException) { aside = "(could not be moved)"; }
            Log.Warning($"Preferences file {_file} cannot be read ({e.Message}); set aside as {aside}, starting from defaults.");
        }
    }

    // Floats that JSON cannot hold (NaN, infinities) are stored as text.
    private static float ReadFloat(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle();

    private void Save()
    {
        if (_file is null) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in Keys)
            {
                var e = _entries[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
            var temp = _file + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.WriteTo(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences cannot be written to {_file}: {e.Message}");
        }
    }

    /// <summary>The bytes a save would write (tests cut them short to model a killed process).</summary>
    internal static string TempFileOf(string file) => file + ".tmp";
}
