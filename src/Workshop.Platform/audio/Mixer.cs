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

    /// <summary>The resource loader; each fault in the file is an error naming the file and the field, and that entry is left out.</summary>
    internal static Mixer? Load(string path, string fileName, string file, AudioSystem? audio) =>
        DataJson.ReadText(fileName, file) is { } json ? Parse(path, json, fileName, audio) : null;

    /// <summary>The mixer a file's text describes; null (with the fault logged) when it does not parse or is not an object.</summary>
    internal static Mixer? Parse(string path, string json, string fileName, AudioSystem? audio = null)
    {
        using var doc = DataJson.Parse(fileName, json);
        if (doc is null) return null;
        var root = doc.RootElement;
        void Fault(string field, string what) => DataJson.Fault(fileName, field, what);
        if (root.ValueKind != JsonValueKind.Object)
        {
            Fault(DataJson.Root, $"expected an object of groups, parameters and snapshots, found {DataJson.Found(root)}");
            return null;
        }
        var mixer = new Mixer(path, audio);
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("groups" or "parameters" or "snapshots" or "startSnapshot")) Fault(p.Name, "unknown field");

        if (root.TryGetProperty("groups", out var groups))
        {
            if (groups.ValueKind != JsonValueKind.Array) Fault("groups", $"expected an array of group paths, found {DataJson.Found(groups)}");
            else
            {
                var index = 0;
                foreach (var g in groups.EnumerateArray())
                {
                    if (g.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(g.GetString())) mixer.AddGroupPath(g.GetString()!);
                    else Fault($"groups[{index}]", $"expected a group path, found {DataJson.Found(g)}");
                    index++;
                }
            }
        }
        if (root.TryGetProperty("parameters", out var parameters))
        {
            if (parameters.ValueKind != JsonValueKind.Object) Fault("parameters", $"expected an object of parameters by name, found {DataJson.Found(parameters)}");
            else
                foreach (var p in parameters.EnumerateObject())
                    mixer.ReadParameter(p, Fault);
        }
        if (root.TryGetProperty("snapshots", out var snapshots))
        {
            if (snapshots.ValueKind != JsonValueKind.Object) Fault("snapshots", $"expected an object of snapshots by name, found {DataJson.Found(snapshots)}");
            else
                foreach (var s in snapshots.EnumerateObject())
                {
                    var values = new Dictionary<string, float>();
                    if (s.Value.ValueKind != JsonValueKind.Object) { Fault($"snapshots.{s.Name}", $"expected an object of parameter levels, found {DataJson.Found(s.Value)}"); continue; }
                    foreach (var v in s.Value.EnumerateObject())
                    {
                        var field = $"snapshots.{s.Name}.{v.Name}";
                        if (!mixer._parameters.ContainsKey(v.Name)) Fault(field, "unknown parameter");
                        else if (v.Value.ValueKind != JsonValueKind.Number) Fault(field, $"expected decibels, found {DataJson.Found(v.Value)}");
                        else values[v.Name] = v.Value.GetSingle();
                    }
                    mixer._snapshots[s.Name] = new MixerSnapshot(mixer, s.Name, values);
                }
        }
        if (root.TryGetProperty("startSnapshot", out var start))
        {
            if (start.ValueKind == JsonValueKind.String && mixer.FindSnapshot(start.GetString()!) is { } snap) mixer.TransitionTo(snap, 0);
            else Fault("startSnapshot", start.ValueKind == JsonValueKind.String ? $"unknown snapshot {DataJson.Found(start)}" : $"expected the name of a snapshot, found {DataJson.Found(start)}");
        }
        return mixer;
    }

    /// <summary>A parameter is a group path, or { "group": path, "value": decibels to start at }.</summary>
    private void ReadParameter(JsonProperty p, Action<string, string> fault)
    {
        var field = $"parameters.{p.Name}";
        string? groupPath = null;
        float? value = null;
        if (p.Value.ValueKind == JsonValueKind.String) groupPath = p.Value.GetString();
        else if (p.Value.ValueKind == JsonValueKind.Object)
        {
            foreach (var f in p.Value.EnumerateObject())
            {
                if (f.Name == "group")
                {
                    if (f.Value.ValueKind == JsonValueKind.String) groupPath = f.Value.GetString();
                    else { fault($"{field}.group", $"expected a group path, found {DataJson.Found(f.Value)}"); return; }
                }
                else if (f.Name == "value")
                {
                    if (f.Value.ValueKind == JsonValueKind.Number) value = f.Value.GetSingle();
                    else { fault($"{field}.value", $"expected decibels, found {DataJson.Found(f.Value)}"); return; }
                }
                else fault($"{field}.{f.Name}", "unknown field");
            }
        }
        var group = groupPath is null ? null : FindGroup(groupPath);
        if (group is null) { fault(field, groupPath is null ? $"expected a group path, or {{ \"group\", \"value\" }}, found {DataJson.Found(p.Value)}" : $"unknown group \"{groupPath}\""); return; }
        _parameters[p.Name] = group;
        if (value is { } db) group.VolumeDb = db;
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
