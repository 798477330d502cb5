using System.Globalization;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// The named moments of a chain of clips, kept in "beats.json" beside the clips that use them:
/// <c>{ "crank": 0.1, "sail": 1.3, "land": "sail+3.0" }</c>. A beat is seconds, or an earlier beat
/// plus or minus seconds. Wherever a clip (or a scene) takes a time it may write a beat instead:
/// "land", "land+0.4", "land-0.1"; so retiming one step of the chain is one edit in one file.
/// </summary>
public sealed class Beats
{
    public const string FileName = "beats.json";

    public static readonly Beats None = new("", new Dictionary<string, float>());

    private readonly Dictionary<string, float> _times;

    private Beats(string file, Dictionary<string, float> times)
    {
        File = file;
        _times = times;
    }

    /// <summary>The beats file, relative to the resource tree ("" when there is none).</summary>
    public string File { get; }

    public IReadOnlyDictionary<string, float> Times => _times;

    /// <summary>The beats of a folder below the resource tree; none when it has no beats file. Faults are logged with the file and the beat.</summary>
    public static Beats ForFolder(string resourceRoot, string folder)
    {
        var full = Path.Combine(resourceRoot, folder, FileName);
        if (!System.IO.File.Exists(full)) return None;
        var file = Path.Combine(folder, FileName).Replace('\\', '/');
        var times = new Dictionary<string, float>(StringComparer.Ordinal);
        var beats = new Beats(file, times);
        if (DataJson.ReadText(file, full) is not { } json) return beats;
        using var doc = DataJson.Parse(file, json);
        if (doc is null) return beats;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            DataJson.Fault(file, DataJson.Root, "expected an object of beats by name");
            return beats;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (beats.TryRead(p.Value, out var t, out var error)) times[p.Name] = t;
            else DataJson.Fault(file, p.Name, error);
        }
        return beats;
    }

    /// <summary>Reads seconds or a beat ("name", "name+0.5", "name-0.25") into seconds from the start.</summary>
    public bool TryRead(JsonElement e, out float seconds, out string error)
    {
        error = "";
        if (e.ValueKind == JsonValueKind.Number)
        {
            seconds = e.GetSingle();
            return true;
        }
        seconds = 0;
        if (e.ValueKind != JsonValueKind.String)
        {
            error = "expected seconds or a beat";
            return false;
        }
        return TryRead(e.GetString()!, out seconds, out error);
    }

    public bool TryRead(string text, out float seconds, out string error)
    {
        error = "";
        seconds = 0;
        var cut = text.IndexOfAny(['+', '-'], 1);
        var name = (cut < 0 ? text : text[..cut]).Trim();
        var offset = 0f;
        if (cut >= 0 && !float.TryParse(text[cut..], NumberStyles.Float, CultureInfo.InvariantCulture, out offset))
        {
            error = $"\"{text}\": expected a beat, then + or - seconds";
            return false;
        }
        if (!_times.TryGetValue(name, out var at))
        {
            error = _times.Count == 0
                ? $"\"{text}\": there are no beats here (no {FileName} beside the clips)"
                : $"\"{text}\": no beat \"{name}\" in {File} (there are {string.Join(", ", _times.Keys)})";
            return false;
        }
        seconds = at + offset;
        return true;
    }
}
