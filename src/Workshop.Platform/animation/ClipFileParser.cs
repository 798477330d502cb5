/*
 * Turns the JSON text of one animation clip into an ObjectAnimationClip that players can share.
 * Parse walks the top-level fields, handing tracks down through ReadTracks and ReadCurve to the
 * generic Curve, and events to ReadEvents; these fill lists that Parse owns. Only when the whole
 * object has been read does it settle the length, drop late events and sort the rest, since fields
 * may come in any order. Damage stays local: a bad root costs the clip, a bad key its whole curve,
 * a bad event only itself. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// Reads the clip files described on <see cref="ObjectAnimationClip"/>, logging each fault with its
/// file and field. Every time (the length, a key's, an event's) may be a beat of the clip's folder
/// instead of seconds (see <see cref="Beats"/>).
/// </summary>
internal static class ClipFileParser
{
    /// <summary>
    /// Func cannot carry an out parameter, hence this delegate. A reader returns false when the
    /// JSON has the wrong shape, and Curve then ignores the value.
    /// </summary>
    private delegate bool Reader<T>(JsonElement e, out T value);

    /// <summary>
    /// Used where no folder is known, as in ObjectAnimationClip.Parse; loading from the resource
    /// tree passes the folder's beats instead.
    /// </summary>
    public static ObjectAnimationClip? Parse(string resourcePath, string file, string json) => Parse(resourcePath, file, json, Beats.None);

    public static ObjectAnimationClip? Parse(string resourcePath, string file, string json, Beats beats)
    {
        if (DataJson.Parse(file, json) is not { } doc) return null;
        // The document is disposed on return, so the clip may hold only strings, numbers and flags
        // taken out of it, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fault(file, DataJson.Root, "expected an object with \"tracks\" and \"events\"");
                return null;
            }
            // The default name is what follows the last slash: "anim/BrommelIn" gives "BrommelIn".
            // Without a slash LastIndexOf returns -1, so the range starts at 0 and the whole path
            // is the name.
            var name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
            // Null means no usable length was given, which differs from an explicit 0.
            float? length = null;
            var loop = false;
            var tracks = new List<AnimationTrack>();
            var events = new List<AnimationEvent>();
            // A faulty field leaves its default in place and the loop goes on. When a field is
            // repeated, the last valid name, length or loop wins, while repeated tracks and events
            // add to the same lists.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } n) name = n;
                        else Fault(file, "name", "expected a text");
                        break;
                    case "length":
                        // A negative number is read without trouble but refused by the range test;
                        // the general text serves when the reader gave no reason of its own.
                        if (beats.TryRead(p.Value, out var l, out var lengthError) && l >= 0) length = l;
                        else Fault(file, "length", lengthError.Length > 0 ? lengthError : "expected seconds, 0 or more");
                        break;
                    case "loop":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = p.Value.GetBoolean();
                        else Fault(file, "loop", "expected true or false");
                        break;
                    case "tracks":
                        if (p.Value.ValueKind == JsonValueKind.Object) ReadTracks(file, p.Value, tracks, beats);
                        else Fault(file, "tracks", "expected an object of object paths");
                        break;
                    case "events":
                        if (p.Value.ValueKind == JsonValueKind.Array) ReadEvents(file, p.Value, events, beats);
                        else Fault(file, "events", "expected an array of [time, \"Operation\", argument]");
                        break;
                    default:
                        Fault(file, p.Name, "unknown field");
                        break;
                }
            }
            // The latest moment anything happens: a last key at 1.2 and an event at 2 give 2. Max
            // throws on an empty sequence of floats, so a clip with no curves or events needs the
            // 0.
            var lastTime = tracks.SelectMany(t => t.Curves).Select(c => c.LastKeyTime).Concat(events.Select(e => e.Time)).DefaultIfEmpty(0).Max();
            var clipLength = length ?? lastTime;
            var kept = new List<AnimationEvent>();
            // Only a length from the file can cut events off, since the derived one is at least as
            // late as the last event. With length 2, an event at 2 is kept and one at 2.5 is
            // reported and dropped. Keys past the end stay in their curves.
            foreach (var e in events)
            {
                if (e.Time <= clipLength) kept.Add(e);
                else Fault(file, "events", $"{e} at {e.Time}s lies after the clip's end at {clipLength}s");
            }
            // ObjectAnimation steps through the events by index and stops at the first one not yet
            // due, so they must be in time order. OrderBy is stable: events at the same time fire
            // in the order the file lists them.
            return new ObjectAnimationClip(resourcePath, file, name, clipLength, loop, tracks,
                kept.OrderBy(e => e.Time).ToArray());
        }
    }

    private static void ReadTracks(string file, JsonElement tracks, List<AnimationTrack> into, Beats beats)
    {
        foreach (var track in tracks.EnumerateObject())
        {
            var field = $"tracks[\"{track.Name}\"]";
            if (track.Value.ValueKind != JsonValueKind.Object)
            {
                Fault(file, field, "expected an object of properties");
                continue;
            }
            var curves = new List<AnimationCurve>();
            // A null curve has already been logged, so the track goes on with its other
            // properties. Curves keep file order, which is also the order in which a clip applies
            // them.
            foreach (var p in track.Value.EnumerateObject())
                if (ReadCurve(file, $"{field}.{p.Name}", p.Name, p.Value, beats) is { } curve) curves.Add(curve);
            // A track without a usable curve is left out, which spares the player from looking up
            // an object it has nothing to set on.
            if (curves.Count > 0) into.Add(new AnimationTrack(track.Name, curves));
        }
    }

    /// <summary>
    /// Each arm ties a property name to its reader, the wording for faults, the blend between keys
    /// and the setter on the target. A new property needs an arm here and its name in the
    /// UnknownProperty message. Passing null as the blend is what makes "sprite" and "active" step.
    /// </summary>
    private static AnimationCurve? ReadCurve(string file, string field, string property, JsonElement keys, Beats beats) => property switch
    {
        "position" => Curve<Vector3>(file, field, keys, beats, AnimatedProperty.Position, ReadPosition, "[x, y] or [x, y, z]", CurveLerp.Vector, (t, v) => t.SetPosition(v)),
        "x" => Curve<float>(file, field, keys, beats, AnimatedProperty.X, ReadFloat, "a number", CurveLerp.Float, (t, v) => t.SetX(v)),
        "y" => Curve<float>(file, field, keys, beats, AnimatedProperty.Y, ReadFloat, "a number", CurveLerp.Float, (t, v) => t.SetY(v)),
        "z" => Curve<float>(file, field, keys, beats, AnimatedProperty.Z, ReadFloat, "a number", CurveLerp.Float, (t, v) => t.SetZ(v)),
        "rotation" => Curve<Vector3>(file, field, keys, beats, AnimatedProperty.Rotation, ReadRotation, "degrees about z or [x, y, z]", CurveLerp.Vector, (t, v) => t.SetRotation(v)),
        "scale" => Curve<Vector3>(file, field, keys, beats, AnimatedProperty.Scale, ReadScale, "a number, [x, y] or [x, y, z]", CurveLerp.Vector, (t, v) => t.SetScale(v)),
        "color" => Curve<Color>(file, field, keys, beats, AnimatedProperty.Color, ReadColor, "\"#RRGGBBAA\" or [r, g, b, a]", CurveLerp.Colour, (t, v) => t.SetColor(v)),
        "alpha" => Curve<float>(file, field, keys, beats, AnimatedProperty.Alpha, ReadFloat, "a number", CurveLerp.Float, (t, v) => t.SetAlpha(v)),
        "sprite" => Curve<string>(file, field, keys, beats, AnimatedProperty.Sprite, ReadText, "an atlas element name", null, (t, v) => t.SetElement(v)),
        "active" => Curve<bool>(file, field, keys, beats, AnimatedProperty.Active, ReadFlag, "true or false", null, (t, v) => t.SetActive(v)),
        _ => UnknownProperty(file, field),
    };

    private static AnimationCurve? UnknownProperty(string file, string field)
    {
        Fault(file, field, "unknown property (position, x, y, z, rotation, scale, color, alpha, sprite, active)");
        return null;
    }

    /// <summary>Keys, or one value held for the whole clip. A null lerp makes every key a step.</summary>
    private static AnimationCurve<T>? Curve<T>(string file, string field, JsonElement keys, Beats beats, AnimatedProperty property,
        Reader<T> read, string expected, Func<T, T, float, T>? lerp, Action<AnimationTarget, T> set)
    {
        // An array alone does not prove a key list, as vectors and colours are arrays too, so the
        // first element decides: [12, -1] is one value, [[0, [12, -1]]] is keys. An empty array
        // counts as a value, and the readers refuse it.
        var isKeyList = keys.ValueKind == JsonValueKind.Array && keys.GetArrayLength() > 0 && keys[0].ValueKind == JsonValueKind.Array;
        if (!isKeyList)
        {
            // A single key at time 0 stands for the constant.
            if (read(keys, out var constant)) return new AnimationCurve<T>(property, [new Keyframe<T>(0, constant)], lerp, set);
            Fault(file, field, $"expected keys [[time, value], ...] or one value: {expected}");
            return null;
        }
        var list = new List<Keyframe<T>>();
        var index = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var at = $"{field}[{index++}]";
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 3))
            {
                Fault(file, at, "expected [time, value] or [time, value, \"easeName\" or \"step\"]");
                // One bad key gives up the whole curve, because playing the remaining keys would
                // blend across the gap.
                return null;
            }
            if (!beats.TryRead(key[0], out var time, out var timeError))
            {
                Fault(file, at, timeError);
                return null;
            }
            // Keeps the list in time order as it grows. Equal times pass, so 0, 0.5, 0.5 is
            // accepted, while 0.5 followed by 0.3 is not.
            if (time < 0 || (list.Count > 0 && time < list[^1].Time))
            {
                Fault(file, at, $"time {time} must be 0 or more and not below the key before");
                return null;
            }
            if (!read(key[1], out var value))
            {
                Fault(file, at, $"expected {expected}");
                return null;
            }
            var ease = Ease.Linear;
            // Without a blend function there is nothing between two values, so the key steps
            // whatever its shape says.
            var step = lerp is null;
            if (key.GetArrayLength() == 3)
            {
                var shape = key[2].ValueKind == JsonValueKind.String ? key[2].GetString() : null;
                // Tested before the ease names, so "step" in any letter case is accepted, even
                // redundantly on curves that always step. Any other shape on those is a fault.
                if (string.Equals(shape, "step", StringComparison.OrdinalIgnoreCase)) step = true;
                else if (lerp is null || !Eases.TryParse(shape, out ease))
                {
                    Fault(file, at, lerp is null ? "these keys always step; no shape is needed" : $"unknown shape {key[2].GetRawText()}: an ease name or \"step\"");
                    return null;
                }
            }
            list.Add(new Keyframe<T>(time, value, ease, step));
        }
        return new AnimationCurve<T>(property, [.. list], lerp, set);
    }

    private static void ReadEvents(string file, JsonElement events, List<AnimationEvent> into, Beats beats)
    {
        var index = 0;
        foreach (var e in events.EnumerateArray())
        {
            var at = $"events[{index++}]";
            var time = 0f;
            // Stays empty when the test below fails before or after the time is read, and the
            // message then falls back to the general form.
            var timeError = "";
            // The order matters: kind and count come first because indexing a non-array or a
            // missing element throws.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (2 or 3) ||
                !beats.TryRead(e[0], out time, out timeError) || time < 0 ||
                e[1].ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e[1].GetString()))
            {
                // A reason that starts with "expected" gives way to the fuller text about the
                // entire entry; any other reason is more specific and is shown as it is.
                Fault(file, at, timeError.Length > 0 && !timeError.StartsWith("expected", StringComparison.Ordinal) ? timeError
                    : "expected [time, \"Operation\"] or [time, \"Operation\", argument] with a time of 0 or more");
                continue;
            }
            object? argument = null;
            if (e.GetArrayLength() == 3)
            {
                var a = e[2];
                // The argument's type steers which operations fit: 3 becomes an int, 0.5 a float,
                // and a missing argument stays null. The cast to object is needed, as without it
                // the conditional would have type float and turn the int into one.
                if (a.ValueKind == JsonValueKind.String) argument = a.GetString();
                else if (a.ValueKind == JsonValueKind.Number) argument = a.TryGetInt32(out var i) ? i : (object)a.GetSingle();
                else
                {
                    Fault(file, at, "the argument must be a number or a text");
                    continue;
                }
            }
            into.Add(new AnimationEvent(time, e[1].GetString()!.Trim(), argument));
        }
    }

    private static bool ReadFloat(JsonElement e, out float value)
    {
        // The kind is checked first because GetSingle throws on anything but a number.
        value = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : 0;
        return e.ValueKind == JsonValueKind.Number;
    }

    private static bool ReadText(JsonElement e, out string value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        return e.ValueKind == JsonValueKind.String;
    }

    private static bool ReadFlag(JsonElement e, out bool value)
    {
        // The value and the result are separate answers: JSON false gives value false but returns
        // true, as it is a valid flag.
        value = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    // A NaN z tells the target to leave z as it is.
    private static bool ReadPosition(JsonElement e, out Vector3 value) => ReadVector(e, float.NaN, out value);

    private static bool ReadScale(JsonElement e, out Vector3 value)
    {
        // One number scales x and y alike and leaves z alone: 0.5 becomes (0.5, 0.5, NaN).
        if (e.ValueKind == JsonValueKind.Number) { value = new Vector3(e.GetSingle(), e.GetSingle(), float.NaN); return true; }
        return ReadVector(e, float.NaN, out value);
    }

    private static bool ReadRotation(JsonElement e, out Vector3 value)
    {
        if (e.ValueKind == JsonValueKind.Number) { value = new Vector3(0, 0, e.GetSingle()); return true; }
        value = default;
        // Two numbers are refused here although ReadVector would take them, so a rotation is
        // either one angle or all three. The 0 for a missing z is therefore never used.
        return ValueConverter.TryReadFloats(e, out var f) && f.Length == 3 && ReadVector(e, 0, out value);
    }

    private static bool ReadVector(JsonElement e, float missingZ, out Vector3 value)
    {
        value = default;
        if (!ValueConverter.TryReadFloats(e, out var f) || f.Length is not (2 or 3)) return false;
        // The caller chooses what a two-number vector means for z: with NaN, [12, -1] becomes (12,
        // -1, NaN).
        value = new Vector3(f[0], f[1], f.Length == 3 ? f[2] : missingZ);
        return true;
    }

    private static bool ReadColor(JsonElement e, out Color value)
    {
        value = Color.White;
        if (e.ValueKind == JsonValueKind.String) return Color.TryParseHex(e.GetString()!, out value);
        if (!ValueConverter.TryReadFloats(e, out var f) || f.Length is not (3 or 4)) return false;
        // Three numbers mean full alpha: [1, 0, 0] becomes (1, 0, 0, 1).
        value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1);
        return true;
    }

    private static void Fault(string file, string field, string message) => DataJson.Fault(file, field, message);
}
