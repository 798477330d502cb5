using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The audio mixer from "&lt;path&gt;.mixer.json": a tree of groups, parameters in decibels
/// bound to a group's volume (the settings window's "sfxLevel" and "musicLevel"), and snapshots
/// that move parameters to new values over game time. The file:
/// <code>
/// { "groups": ["Master/SFXSetting/SFX", "Master/Music/Music1"],
///   "parameters": { "sfxLevel": "Master/SFXSetting", "music1": { "group": "Master/Music/Music1", "value": -80 } },
///   "snapshots": { "Music1": { "music1": 0 } },
///   "startSnapshot": "Music1" }
/// </code>
/// A group path names its parents, which are made as needed.
/// </summary>
public sealed class Mixer : IResource
{
    public const string Extension = ".mixer.json";

    private readonly List<MixerGroup> _groups = [];
    private readonly Dictionary<string, MixerGroup> _parameters = [];
    private readonly Dictionary<string, MixerSnapshot> _snapshots = [];
    private readonly AudioSystem? _audio;
    private Transition? _transition;

    private sealed record Transition(List<(string Parameter, float FromGain, float ToDb)> Moves, float Duration)
    {
        public float Elapsed;
    }

    private Mixer(string resourcePath, AudioSystem? audio)
    {
        ResourcePath = resourcePath;
        _audio = audio;
    }

    public string ResourcePath { get; }
    public string Name => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];

    /// <summary>Every group, parents before their children, in file order.</summary>
    public IReadOnlyList<MixerGroup> Groups => _groups;
    public IEnumerable<string> ParameterNames => _parameters.Keys;
    public IEnumerable<MixerSnapshot> Snapshots => _snapshots.Values;

    /// <summary>The snapshot the mixer last moved to (or is moving to).</summary>
    public MixerSnapshot? CurrentSnapshot { get; private set; }
    public bool InTransition => _transition is not null;

    /// <summary>Every group whose path contains the text ("Master/SFXSetting/SFX", "Music1"), in tree order.</summary>
    public MixerGroup[] FindMatchingGroups(string path) =>
        _groups.Where(g => g.Path.Contains(path, StringComparison.Ordinal)).ToArray();

    public MixerGroup? FindGroup(string path) => _groups.FirstOrDefault(g => g.Path == path);

    public MixerSnapshot? FindSnapshot(string name) => _snapshots.GetValueOrDefault(name);

    /// <summary>Sets an exposed parameter in decibels; a transition under way no longer moves it. False for an unknown name.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!_parameters.TryGetValue(name, out var group)) return false;
        group.VolumeDb = Math.Max(Decibels.Silence, db);
        _transition?.Moves.RemoveAll(m => m.Parameter == name);
        return true;
    }

    public bool GetFloat(string name, out float db)
    {
        db = 0;
        if (!_parameters.TryGetValue(name, out var group)) return false;
        db = group.VolumeDb;
        return true;
    }

    /// <summary>
    /// Moves the snapshot's parameters from where they are now to its values over that many
    /// seconds of game time, replacing any transition under way. Levels move in linear gain, so a
    /// cross-fade between two channels stays about as loud halfway through.
    /// </summary>
    public void TransitionTo(MixerSnapshot snapshot, float seconds)
    {
        CurrentSnapshot = snapshot;
        var moves = new List<(string, float, float)>();
        foreach (var (name, db) in snapshot.Values)
            if (_parameters.TryGetValue(name, out var group))
                moves.Add((name, Decibels.ToGain(group.VolumeDb), db));
        _transition = new Transition(moves, seconds);
        if (seconds <= 0) { Advance(0); return; }
        (_audio ?? World.CurrentOrNull?.Audio)?.Track(this);
    }

    /// <summary>Steps a transition by the frame's game time; false once there is nothing left to move.</summary>
    internal bool Advance(float deltaTime)
    {
        if (_transition is not { } t) return false;
        t.Elapsed += deltaTime;
        var f = t.Duration <= 0 ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
        foreach (var (name, from, toDb) in t.Moves)
        {
            var to = Decibels.ToGain(toDb);
            _parameters[name].VolumeDb = f >= 1f ? toDb : Decibels.FromGain(from + (to - from) * f);
        }
        if (f < 1f) return true;
        _transition = null;
        return false;
    }

    /// <summary>The resource loader; faults in the file are warnings naming the file and the field, and that entry is skipped.</summary>
    internal static Mixer? Load(string path, string file, AudioSystem? audio)
    {
        try
        {
            return Parse(path, File.ReadAllText(file), Path.GetFileName(file), audio);
        }
        catch (JsonException e)
        {
            Log.Warning($"Mixer {file} cannot be read: {e.Message}");
            return null;
        }
    }

    internal static Mixer Parse(string path, string json, string fileForMessages, AudioSystem? audio = null)
    {
        var mixer = new Mixer(path, audio);
        using var doc = JsonDocument.Parse(json, DataJson.Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
        void Fault(string field, string what) => Log.Warning($"Mixer {fileForMessages}: {field}: {what}; skipped");

        if (root.TryGetProperty("groups", out var groups))
        {
            if (groups.ValueKind != JsonValueKind.Array) Fault("groups", "expected an array of group paths");
            else
                foreach (var g in groups.EnumerateArray())
                {
                    if (g.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(g.GetString())) mixer.AddGroupPath(g.GetString()!);
                    else Fault("groups", $"expected a group path, found {g.GetRawText()}");
                }
        }
        if (root.TryGetProperty("parameters", out var parameters) && parameters.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in parameters.EnumerateObject())
            {
                var field = $"parameters.{p.Name}";
                string? groupPath = null;
                float? value = null;
                if (p.Value.ValueKind == JsonValueKind.String) groupPath = p.Value.GetString();
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    if (p.Value.TryGetProperty("group", out var gp) && gp.ValueKind == JsonValueKind.String) groupPath = gp.GetString();
                    if (p.Value.TryGetProperty("value", out var v))
                    {
                        if (v.ValueKind == JsonValueKind.Number) value = v.GetSingle();
                        else { Fault(field + ".value", $"expected decibels, found {v.GetRawText()}"); continue; }
                    }
                }
                var group = groupPath is null ? null : mixer.FindGroup(groupPath);
                if (group is null) { Fault(field, groupPath is null ? "expected a group path" : $"unknown group \"{groupPath}\""); continue; }
                mixer._parameters[p.Name] = group;
                if (value is { } db) group.VolumeDb = db;
            }
        }
        if (root.TryGetProperty("snapshots", out var snapshots) && snapshots.ValueKind == JsonValueKind.Object)
        {
            foreach (var s in snapshots.EnumerateObject())
            {
                var values = new Dictionary<string, float>();
                if (s.Value.ValueKind != JsonValueKind.Object) { Fault($"snapshots.{s.Name}", "expected an object of parameter levels"); continue; }
                foreach (var v in s.Value.EnumerateObject())
                {
                    var field = $"snapshots.{s.Name}.{v.Name}";
                    if (!mixer._parameters.ContainsKey(v.Name)) Fault(field, "unknown parameter");
                    else if (v.Value.ValueKind != JsonValueKind.Number) Fault(field, $"expected decibels, found {v.Value.GetRawText()}");
                    else values[v.Name] = v.Value.GetSingle();
                }
                mixer._snapshots[s.Name] = new MixerSnapshot(mixer, s.Name, values);
            }
        }
        if (root.TryGetProperty("startSnapshot", out var start))
        {
            if (start.ValueKind == JsonValueKind.String && mixer.FindSnapshot(start.GetString()!) is { } snap) mixer.TransitionTo(snap, 0);
            else Fault("startSnapshot", $"unknown snapshot {start.GetRawText()}");
        }
        return mixer;
    }

    private void AddGroupPath(string path)
    {
        MixerGroup? parent = null;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var full = parent is null ? name : parent.Path + "/" + name;
            var group = FindGroup(full);
            if (group is null)
            {
                group = new MixerGroup(this, name, parent);
                // Keep the list in tree order: after the parent's last descendant.
                var at = parent is null ? _groups.Count : LastDescendantIndex(parent) + 1;
                _groups.Insert(at, group);
            }
            parent = group;
        }
    }

    private int LastDescendantIndex(MixerGroup group)
    {
        var last = _groups.IndexOf(group);
        for (var i = last + 1; i < _groups.Count && _groups[i].Path.StartsWith(group.Path + "/", StringComparison.Ordinal); i++) last = i;
        return last;
    }

    public override string ToString() => ResourcePath;
}
