/*
 * Fills the members of a live object from JSON, choosing each conversion by the member's declared
 * type. Bind looks up a member by name, converts the value with TryConvert and sets it; TryConvert
 * calls itself for list elements and Bind for nested objects, so data may nest to any shape the
 * types allow. Object paths go through the resolver given to the constructor, and resources
 * through the world. Faults are returned as text instead of logged, so the caller can add the file
 * and object path. The member lookup cache is static and shared by all converters, under a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// Turns the JSON value of a data field into the field's type: numbers, texts, flags, enums by
/// name, vectors as arrays, colours as "#RRGGBBAA" or arrays, object references as paths in the
/// same file, components as the path of their object, resources as resource paths, mixer groups
/// and snapshots as "MixerPath:Name", lists and
/// arrays of these, and plain nested classes as objects.
/// </summary>
public sealed class ValueConverter
{
    private readonly World _world;
    /// <summary>
    /// ObjectBuilder makes a converter for each component it binds, with a resolver that starts at
    /// that component's owner, so "." and "../Sibling" are relative to the right object.
    /// </summary>
    private readonly Func<string, SceneObject?> _resolvePath;

    public ValueConverter(World world, Func<string, SceneObject?> resolvePath)
    {
        _world = world;
        _resolvePath = resolvePath;
    }

    /// <summary>Binds every property of a JSON object to the members of a target; returns the faults.</summary>
    public List<FieldFault> Bind(object target, JsonElement fields, params string[] ignore)
    {
        var faults = new List<FieldFault>();
        var type = target.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            // Names in the ignore list belong to the file format: "type" in a component entry
            // picks the class and is not one of its fields.
            if (Array.IndexOf(ignore, p.Name) >= 0) continue;
            var member = FindMember(type, p.Name);
            if (member is null)
            {
                faults.Add(new($"{type.Name}.{p.Name}", "unknown field"));
                continue;
            }
            // FindMember returns only fields and properties, so the cast holds.
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            // A value that does not convert leaves the member as it was, and the remaining fields
            // are still bound.
            if (!TryConvert(p.Value, memberType, out var value, out var error))
            {
                faults.Add(new($"{type.Name}.{p.Name}", error));
                continue;
            }
            // A property setter is ordinary code and may throw. Reflection wraps that exception,
            // so the inner message is the one that tells what went wrong.
            try
            {
                if (member is FieldInfo f) f.SetValue(target, value);
                else ((PropertyInfo)member).SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException)
            {
                faults.Add(new($"{type.Name}.{p.Name}", $"cannot be set: {e.InnerException?.Message ?? e.Message}"));
            }
        }
        return faults;
    }

    /// <summary>
    /// Misses are stored too, as null, so an unknown field name is searched for only once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> MemberCache = [];

    internal static MemberInfo? FindMember(Type type, string name)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue((type, name), out var cached)) return cached;
            MemberInfo? found = null;
            // The walk goes from the most derived class to its bases, one level at a time, because
            // reflection on a derived type does not return the private fields of its base classes.
            // The nearest usable declaration wins.
            for (var t = type; t != null && found is null; t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                var field = t.GetField(name, flags);
                // Readonly fields are passed over, and a non-public field takes data only when it
                // carries SceneDataAttribute. The name must match in case.
                if (field is not null && !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SceneDataAttribute))))
                    found = field;
                var prop = t.GetProperty(name, flags);
                // A property is used only if no field was accepted at this level. It needs a
                // setter, and a non-public setter needs the attribute as well.
                if (found is null && prop is not null && prop.SetMethod is not null &&
                    (prop.SetMethod.IsPublic || prop.IsDefined(typeof(SceneDataAttribute))))
                    found = prop;
            }
            MemberCache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// On false, error holds the reason; on true, value may still be null where the type allows it.
    /// The order of the tests matters: specific types such as vectors, colours and components must
    /// be caught before the general branch for nested objects near the end.
    /// </summary>
    public bool TryConvert(JsonElement v, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            // JSON null is accepted for a nullable type; anything else is converted as the type
            // inside it, and reflection accepts that boxed value for the nullable member.
            if (v.ValueKind == JsonValueKind.Null) return true;
            type = underlying;
        }
        if (type == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            if (v.ValueKind != JsonValueKind.String) return Fail(v, "a text", out error);
            value = v.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(v, "true or false", out error);
            value = v.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            // Both 2.5 and 3000000000 fail here, the first for its fraction and the second because
            // it is beyond the int range.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return Fail(v, "a whole number", out error);
            value = i;
            return true;
        }
        if (type == typeof(long))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var l)) return Fail(v, "a whole number", out error);
            value = l;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(v, "a number", out error);
            // The cast to object keeps a float boxed as a float. Without it the conditional would
            // widen both sides to double, and setting a float field would then throw.
            value = type == typeof(float) ? (object)v.GetSingle() : v.GetDouble();
            return true;
        }
        if (type.IsEnum)
        {
            // Enum.TryParse also accepts digits in a text, such as "99", so IsDefined is needed to
            // turn away values the enum does not have.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var ev) && Enum.IsDefined(type, ev!))
            { value = ev; return true; }
            // A number skips the IsDefined check, so it can carry combined flags, such as 3 for 1
            // and 2.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var en)) { value = Enum.ToObject(type, en); return true; }
            return Fail(v, $"one of {string.Join(", ", Enum.GetNames(type))}", out error);
        }
        if (type == typeof(Vector2))
        {
            if (!TryReadFloats(v, out var f) || f.Length != 2) return Fail(v, "[x, y]", out error);
            value = new Vector2(f[0], f[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryReadFloats(v, out var f) || f.Length is not (2 or 3)) return Fail(v, "[x, y, z]", out error);
            value = new Vector3(f[0], f[1], f.Length == 3 ? f[2] : 0);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            if (!TryReadFloats(v, out var f) || f.Length != 3) return Fail(v, "Euler angles [x, y, z]", out error);
            value = Mathx.Euler(f[0], f[1], f[2]);
            return true;
        }
        if (type == typeof(Rect))
        {
            if (!TryReadFloats(v, out var f) || f.Length != 4) return Fail(v, "[x, y, width, height]", out error);
            value = new Rect(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) { value = c; return true; }
            // Three numbers give an opaque colour: [1, 0, 0] gets alpha 1.
            if (TryReadFloats(v, out var f) && f.Length is 3 or 4) { value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1); return true; }
            return Fail(v, "\"#RRGGBBAA\" or [r, g, b, a]", out error);
        }
        // An interface member is filled with a component that implements it. Resource interfaces
        // are kept out so that they reach the resource branch below, and collection interfaces so
        // that they are not read as object paths.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || (type.IsInterface && !typeof(IResource).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)))
            return ConvertReference(v, type, out value, out error);
        if (type == typeof(MixerGroup) || type == typeof(MixerSnapshot))
            return ConvertMixerPart(v, type, out value, out error);
        if (typeof(IResource).IsAssignableFrom(type))
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            if (v.ValueKind != JsonValueKind.String) return Fail(v, "a resource path", out error);
            value = _world.Resources.Load(type, v.GetString()!);
            if (value is null) { error = $"missing resource \"{v.GetString()}\" ({type.Name})"; return false; }
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return ConvertList(v, type, out value, out error);
        if ((type.IsClass || type.IsValueType) && !type.IsAbstract && !type.IsPrimitive && v.ValueKind == JsonValueKind.Object)
        {
            // A class that cannot be made from nothing (a delegate, say) takes no data.
            if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null) return Fail(v, type.Name, out error);
            // For a struct this is a boxed copy; Bind writes into the box, and the same box is
            // handed back as the value.
            var instance = Activator.CreateInstance(type);
            if (instance is null) return Fail(v, type.Name, out error);
            var faults = Bind(instance, v);
            // One fault inside rejects the whole nested object, so the outer member keeps its
            // earlier value. The faults are joined into one text, each with its class and field
            // name.
            if (faults.Count > 0) { error = string.Join("; ", faults); return false; }
            value = instance;
            return true;
        }
        return Fail(v, type.Name, out error);
    }

    /// <summary>
    /// A group or snapshot of a mixer resource: "BC2_MasterMixer:Master/SFXSetting/SFX" (the
    /// first group whose path contains the text, as an audio source's output path) or
    /// "BC2_MasterMixer:Music1" (a snapshot by name).
    /// </summary>
    private bool ConvertMixerPart(JsonElement v, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (v.ValueKind == JsonValueKind.Null) return true;
        // Anything but a text becomes an empty one, which has no colon and so fails the next
        // check.
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var colon = text.IndexOf(':');
        // Both sides of the first colon must be present: ":Music1" and "Mixer:" fail, while
        // "A:B:C" splits into mixer "A" and name "B:C".
        if (colon <= 0 || colon == text.Length - 1) return Fail(v, "\"MixerPath:Name\"", out error);
        var mixer = _world.Resources.Load<Mixer>(text[..colon]);
        if (mixer is null) { error = $"missing resource \"{text[..colon]}\" (Mixer)"; return false; }
        var name = text[(colon + 1)..];
        value = type == typeof(MixerGroup) ? mixer.FindMatchingGroups(name).FirstOrDefault() : mixer.FindSnapshot(name);
        if (value is null) error = $"mixer {mixer.ResourcePath} has no {(type == typeof(MixerGroup) ? "group" : "snapshot")} \"{name}\"";
        return value is not null;
    }

    private bool ConvertReference(JsonElement v, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.String) return Fail(v, "an object path", out error);
        var path = v.GetString()!;
        var obj = _resolvePath(path);
        if (obj is null) { error = $"broken object path \"{path}\""; return false; }
        if (type == typeof(SceneObject)) { value = obj; return true; }
        if (type == typeof(Transform)) { value = obj.Transform; return true; }
        // The path names an object, not a component, so the component is looked up on that object
        // by the member's type.
        value = obj.GetComponent(type);
        if (value is null) { error = $"\"{path}\" has no {type.Name}"; return false; }
        return true;
    }

    private bool ConvertList(JsonElement v, Type type, out object? value, out string error)
    {
        value = null;
        error = "";
        if (v.ValueKind != JsonValueKind.Array) return Fail(v, "an array", out error);
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // The element type is known only at run time, so the list is made by reflection and filled
        // through IList.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        var index = 0;
        foreach (var item in v.EnumerateArray())
        {
            // One bad element rejects the whole list, and its index leads the message: [1, "x"]
            // for a list of int fails with "[1]: expected a whole number". Nested lists put one
            // index before another.
            if (!TryConvert(item, elementType, out var element, out var e)) { error = $"[{index}]: {e}"; return false; }
            list.Add(element);
            index++;
        }
        // An array member cannot take a List, so the elements are copied into an array of the
        // exact element type.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            value = array;
        }
        else value = list;
        return true;
    }

    /// <summary>
    /// Checks only that the value is an array of numbers; callers check the length, since an empty
    /// array succeeds with no values. On failure values stays empty, even if some numbers were
    /// read.
    /// </summary>
    public static bool TryReadFloats(JsonElement v, out float[] values)
    {
        values = [];
        if (v.ValueKind != JsonValueKind.Array) return false;
        var list = new List<float>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            list.Add(e.GetSingle());
        }
        values = [.. list];
        return true;
    }

    /// <summary>
    /// Returns false so that a conversion can report its fault and leave in one statement.
    /// </summary>
    private static bool Fail(JsonElement v, string expected, out string error)
    {
        error = $"expected {expected}, found {DataJson.Found(v)}";
        return false;
    }
}
