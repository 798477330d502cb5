using System.Globalization;

namespace Workshop.Platform;

/// <summary>
/// The persistent key-value store: 32-bit integers, 32-bit floats and texts by key. A key holds
/// one kind at a time; reading it as another kind gives the default. Every change is written at
/// once (see <see cref="PreferenceFile"/> for how a write stays whole). Before writing, the store
/// takes in what changed on disk since it last read or wrote there, for every key it has not
/// changed itself, so a value stored by someone else is never written away. A write that fails
/// (a full disk) keeps the values in memory and is tried again at the next change and at exit;
/// the file on disk stays as it was. What cannot be read is set aside with one warning.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    // What the file held when this store last read or wrote it, and the keys changed since.
    private Dictionary<string, PreferenceEntry> _onDisk = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string? _file;
    private int _failedWrites;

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

    /// <summary>True while changes wait for a write that failed.</summary>
    public bool HasUnsavedChanges => _changed.Count > 0 && _file is not null;

    /// <summary>Raised after any change, with the key (tests and scripts watch it).</summary>
    public event Action<string>? Changed;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, new PreferenceEntry(PreferenceKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new PreferenceEntry(PreferenceKind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new PreferenceEntry(PreferenceKind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (!_entries.Remove(key)) return;
        _changed.Add(key);
        Save();
        Changed?.Invoke(key);
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _changed.UnionWith(_entries.Keys);
        _changed.UnionWith(_onDisk.Keys);
        _entries.Clear();
        Save();
        Changed?.Invoke("");
    }

    /// <summary>Writes changes an earlier write could not store (the game calls it at exit); true when nothing is left unsaved.</summary>
    public bool SavePending()
    {
        if (HasUnsavedChanges) Save();
        return !HasUnsavedChanges;
    }

    /// <summary>A stored value as text, for scripts and logs ("1", "0.5", "sv").</summary>
    public string? Describe(string key) => _entries.TryGetValue(key, out var e)
        ? e.Kind switch
        {
            PreferenceKind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
            PreferenceKind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => e.Text,
        }
        : null;

    private void Put(string key, PreferenceEntry entry)
    {
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        _changed.Add(key);
        Save();
        Changed?.Invoke(key);
    }

    private void Read()
    {
        var file = _file!;
        var found = PreferenceFile.Read(file);
        if (found.Missing) return;
        if (found.Unusable is { } why)
        {
            var aside = PreferenceFile.SetAside(file, copy: false) ?? "(it could not be moved)";
            Log.Warning($"Preferences file {file} cannot be used ({why}); set aside as {aside}, starting from defaults.");
            return;
        }
        foreach (var (key, entry) in found.Entries) _entries[key] = entry;
        _onDisk = new(found.Entries, StringComparer.Ordinal);
        if (found.Dropped.Count > 0)
        {
            var aside = PreferenceFile.SetAside(file, copy: true) ?? "(it could not be copied)";
            var listed = string.Join("; ", found.Dropped.Take(5)) + (found.Dropped.Count > 5 ? $"; and {found.Dropped.Count - 5} more" : "");
            Log.Warning($"Preferences file {file}: {found.Dropped.Count} entr{(found.Dropped.Count == 1 ? "y" : "ies")} dropped ({listed}); " +
                $"the other {found.Entries.Count} kept; the original is kept as {aside}.");
        }
    }

    private void Save()
    {
        if (_file is null) return;
        TakeInChangesOnDisk();
        try
        {
            PreferenceFile.Write(_file, _entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedWrites++ == 0)
                Log.Error($"Preferences cannot be written to {_file}: {e.Message}; kept in memory and tried again at the next change and at exit.");
            return;
        }
        if (_failedWrites > 0) Log.Info($"Preferences written to {_file} after {_failedWrites} failed tr{(_failedWrites == 1 ? "y" : "ies")}.");
        _failedWrites = 0;
        _onDisk = new(_entries, StringComparer.Ordinal);
        _changed.Clear();
    }

    // Keys this store has not changed take what is on disk now, if that differs from what it last saw there.
    private void TakeInChangesOnDisk()
    {
        var found = PreferenceFile.Read(_file!);
        if (found.Missing || found.Unusable is not null) return;
        foreach (var key in found.Entries.Keys.Union(_onDisk.Keys).ToList())
        {
            if (_changed.Contains(key)) continue;
            var onDisk = found.Entries.TryGetValue(key, out var now);
            var seen = _onDisk.TryGetValue(key, out var before);
            if (onDisk == seen && (!onDisk || now == before)) continue;
            if (onDisk) _entries[key] = now;
            else _entries.Remove(key);
        }
    }

    /// <summary>The temporary file a save writes first (tests cut it short to model a killed process).</summary>
    internal static string TempFileOf(string file) => PreferenceFile.TempFileOf(file);
}
