/*
 * Serialises a World to indented JSON by walking its objects and reflecting over each component's
 * members. WriteFile wraps Write with a temporary file and a rename; Write emits the header and
 * calls WriteObject per object, which asks MembersOf what to read and passes each value to the
 * recursive WriteValue. References to scene objects, components and resources become paths and are
 * not followed, and plain data is cut off by depth and item count, so cyclic data cannot recurse
 * without end. The member lists are cached in a static dictionary that is used under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Workshop.Desktop.Automation;
using Workshop.Platform;

namespace Workshop.Desktop;

/// <summary>
/// Writes the live scene graph as JSON, for scripts and bug reports: every object (inactive ones
/// too) with its path, name, active flags, world position, collider bounds and widget rectangles in
/// screen pixels, and
/// each component's type and public fields. References are written as object paths and
/// resources as their resource paths, so a dump reads like the scene file it came from.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// Member values start at depth 0, so containers open at depths 0 to 3 and one met at depth 4
    /// is written as its ToString text.
    /// </summary>
    private const int MaxDepth = 4;
    /// <summary>
    /// A longer collection gets its first 256 items and then "..." as a 257th entry.
    /// </summary>
    private const int MaxItems = 256;
    private static readonly Dictionary<Type, MemberInfo[]> MembersByType = [];

    /// <summary>
    /// I/O and access errors are logged and swallowed, so a failed dump does not stop the game;
    /// other exceptions reach the caller.
    /// </summary>
    public static void WriteFile(World world, string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The stream must be closed before the move below, hence the using statement with its
            // own scope; Create also replaces a .tmp file left by an earlier failure.
            using (var stream = new FileStream(full + ".tmp", FileMode.Create, FileAccess.Write))
                Write(world, stream);
            // The rename comes last, so a write that fails half way leaves the previous dump
            // untouched.
            File.Move(full + ".tmp", full, overwrite: true);
            Log.Info($"Scene graph written to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene graph cannot be written to {file}: {e.Message}");
        }
    }

    public static void Write(World world, Stream stream)
    {
        // Disposing the writer at the end of the method flushes the last JSON to the stream; the
        // stream itself stays open for the caller to close.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", world.ActiveScene.Name);
        w.WriteNumber("time", Math.Round(world.Time.Now, 4));
        w.WriteNumber("frame", world.Time.FrameCount);
        WriteVector(w, "screen", world.Device.ScreenSize);
        w.WriteStartArray("objects");
        foreach (var obj in world.AllObjects()) WriteObject(w, world, obj);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, World world, SceneObject obj)
    {
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteString("name", obj.Name);
        w.WriteBoolean("activeSelf", obj.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        w.WriteString("scene", obj.Scene?.Name);
        WriteVector(w, "position", obj.Transform.Position);
        // Without a collider or a main camera the property is left out, not written as null.
        if (ObjectPlacement.ScreenBounds(world, obj) is { } r)
            WriteRect(w, "colliderScreenBounds", r);
        if (obj.GetComponent<UiRect>() is { } widget) WriteRect(w, "widgetScreenRect", widget.ScreenRect);
        w.WriteStartArray("components");
        foreach (var c in obj.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            foreach (var m in MembersOf(c.GetType()))
            {
                // The name goes out before the value is read, so every path after this must write
                // exactly one value, including the catch for a getter that throws.
                w.WritePropertyName(m.Name);
                object? value;
                try { value = m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c); }
                catch (TargetInvocationException e) { w.WriteStringValue($"<{e.InnerException?.Message ?? e.Message}>"); continue; }
                WriteValue(w, value, 0);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Public fields and public read-write properties of the component's own classes.</summary>
    private static MemberInfo[] MembersOf(Type type)
    {
        lock (MembersByType)
        {
            if (MembersByType.TryGetValue(type, out var cached)) return cached;
            var list = new List<MemberInfo>();
            // Goes from the concrete class up and stops before Component, whose own members are
            // therefore left out.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
                var own = new List<MemberInfo>();
                own.AddRange(t.GetFields(flags).Where(f => !typeof(Delegate).IsAssignableFrom(f.FieldType)));
                // Indexers are skipped because they cannot be read without an argument.
                own.AddRange(t.GetProperties(flags).Where(p => p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true &&
                    p.GetIndexParameters().Length == 0 && !typeof(Delegate).IsAssignableFrom(p.PropertyType)));
                // Each base class is inserted at the front: for A deriving from B, B's members
                // come before A's. Sorting by metadata token gives a stable order, which
                // reflection does not promise.
                list.InsertRange(0, own.OrderBy(m => m.MetadataToken));
            }
            return MembersByType[type] = [.. list];
        }
    }

    /// <summary>
    /// Writes exactly one JSON value. The order of tests matters: strings must be caught before the
    /// IEnumerable branch, and game types before the field-by-field fallback.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: WriteNumber(w, f); return;
            case double d: WriteNumber(w, d); return;
            // The invariant text of an integer is already a valid JSON number, so one raw write
            // serves all eight types.
            case int or long or short or byte or uint or ulong or ushort or sbyte: w.WriteRawValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: WriteArray(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteArray(w, v3.X, v3.Y, v3.Z); return;
            case Quaternion q: var eu = Mathx.ToEuler(q); WriteArray(w, eu.X, eu.Y, eu.Z); return;
            case Platform.Color c: WriteArray(w, c.R, c.G, c.B, c.A); return;
            case Rect r: WriteArray(w, r.X, r.Y, r.Width, r.Height); return;
            case SceneObject o: w.WriteStringValue(o.IsDestroyed ? null : o.Path); return;
            case Transform t: w.WriteStringValue(t.Object.Path); return;
            case Component c: w.WriteStringValue(c.IsDestroyed ? null : c.Object.Path); return;
            case IResource res: w.WriteStringValue(res.ResourcePath); return;
        }
        // Tested after the simple cases, so numbers, texts and references are written in full at
        // any depth and only containers are cut.
        if (depth >= MaxDepth) { w.WriteStringValue(value.ToString()); return; }
        if (value is IEnumerable items)
        {
            w.WriteStartArray();
            var n = 0;
            foreach (var item in items)
            {
                if (n++ == MaxItems) { w.WriteStringValue("..."); break; }
                WriteValue(w, item, depth + 1);
            }
            w.WriteEndArray();
            return;
        }
        var type = value.GetType();
        // Library types are written as text instead of being opened up; a dictionary entry, for
        // example, becomes "[key, value]".
        if (type.IsPrimitive || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            w.WriteStringValue(value.ToString());
            return;
        }
        // A plain nested class or struct of data: its public fields.
        w.WriteStartObject();
        // Properties are not read here, unlike on components.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    private static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", Math.Round(r.X, 3));
        w.WriteNumber("y", Math.Round(r.Y, 3));
        w.WriteNumber("width", Math.Round(r.Width, 3));
        w.WriteNumber("height", Math.Round(r.Height, 3));
        w.WriteEndObject();
    }

    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        // JSON has no NaN or infinity and the writer throws on them, so they become strings.
        // Rounding hides float noise: 0.1f widens to 0.10000000149 and is written as 0.1.
        if (double.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 5));
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteArray(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector2 v)
    {
        w.WritePropertyName(name);
        WriteArray(w, v.X, v.Y);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WritePropertyName(name);
        WriteArray(w, v.X, v.Y, v.Z);
    }
}
