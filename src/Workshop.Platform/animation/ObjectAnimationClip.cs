namespace Workshop.Platform;

/// <summary>
/// A keyframe animation of an object and its children, loaded from "&lt;path&gt;.anim.json" and shared,
/// unchanged, by every <see cref="ObjectAnimation"/> that plays it.
/// <code>
/// {
///   "length": 2,                 // seconds; left out = the last key or event
///   "loop": false,               // true: wraps around, events fire again each pass
///   "tracks": {
///     "":      { "position": [[0, [12, -1]], [1.2, [4, -1], "easeOutBack"]],
///                "alpha": [[0, 0], [0.3, 1]] },
///     "Wheel": { "rotation": [[0, 0], [2, -720]] },
///     "Mouth": { "sprite": [[0, "MouthOpen"], [0.4, "MouthShut"]] },
///     "Smoke": { "active": [[0, false], [1.5, true]], "scale": 0.5 }
///   },
///   "events": [[0, "PlaySound", 0], [1.2, "FadeOutSound", "1|0|0.5"], [2, "StopAllSounds"]]
/// }
/// </code>
/// A track is keyed by the path of the object it animates below the animated object ("" is the
/// object itself, "Arm/Hand" a grandchild). Its properties: "position" ([x, y] leaves z alone,
/// or [x, y, z]), "x", "y", "z" (one coordinate of the position), "rotation" (degrees about z,
/// or Euler [x, y, z]; numbers are blended, so 0 to 720 spins twice), "scale" (a number for x
/// and y, [x, y] or [x, y, z]), "color" ("#RRGGBBAA" or [r, g, b, a]) and "alpha" on the
/// object's colourable components, "sprite" (the atlas element shown) and "active" (true or
/// false). All values are local. Keys are [time, value] or [time, value, shape] with times
/// rising; shape is an ease name ("easeOutBack") or "step" and shapes the way to the next key,
/// linear when left out. "sprite" and "active" always step. A property given one value instead
/// of keys holds it for the whole clip. Before the first key the first value holds, after the
/// last key the last.
/// An event [time, "Operation"] or [time, "Operation", argument] calls that operation on every
/// component of the animated object that has it, with the argument as int (a whole number),
/// float (a number; a whole number fits too) or string; an operation without a parameter fits
/// any event. Each event fires once per pass when playback reaches its time, the clip's start
/// and end included.
/// Faults are logged with the file and the field, and the faulty entry is skipped.
/// </summary>
public sealed class ObjectAnimationClip : IResource
{
    internal ObjectAnimationClip(string resourcePath, string file, string name, float length, bool loop,
        IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        ResourcePath = resourcePath;
        File = file;
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Events = events;
    }

    public const string Extension = ".anim.json";

    public string ResourcePath { get; }

    /// <summary>The file it came from, relative to the resource tree, for messages.</summary>
    public string File { get; }

    /// <summary>The name players know it by: the file's "name", else the last part of its path.</summary>
    public string Name { get; }

    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Reads a clip from its file's text; null (with the fault logged) when it does not parse at all.</summary>
    public static ObjectAnimationClip? Parse(string resourcePath, string file, string json) =>
        ClipFileParser.Parse(resourcePath, file, json);

    internal static ObjectAnimationClip? Load(Resources resources, string path, string file)
    {
        var name = resources.NameOf(file);
        return DataJson.ReadText(name, file) is { } json
            ? ClipFileParser.Parse(path, name, json, Beats.ForFolder(resources.Root, Path.GetDirectoryName(path) ?? ""))
            : null;
    }

    /// <summary>Sets the pose at a time on the targets the player resolves (null: the track's object is missing).</summary>
    internal void Apply(Func<AnimationTrack, AnimationTarget?> resolve, float time)
    {
        foreach (var track in Tracks)
        {
            var target = resolve(track);
            if (target is null) continue;
            foreach (var curve in track.Curves) curve.Apply(target, time);
        }
    }

    public override string ToString() => $"{Name} ({File})";
}
