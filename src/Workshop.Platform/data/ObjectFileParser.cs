/*
 * Turns the text of a scene or template file into a tree of ObjectData entries without creating
 * any live object. Both entry points parse through DataJson and hand each object to ParseObject,
 * which calls itself for children and passes its path down so that a fault can name its object.
 * Component fields stay raw JSON here; ObjectBuilder binds them later through ValueConverter. A
 * null result means the document or its outermost shape was unusable, while smaller faults are
 * logged and parsing goes on.
 */
using System.Numerics;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// Reads scene and template files. A scene file is <c>{"objects": [...]}</c>; a template file is
/// one object. An object: <c>name</c>, <c>active</c>, <c>tag</c>, <c>layer</c>, <c>position</c>,
/// <c>rotation</c> (Euler degrees), <c>scale</c> (a number or a vector), <c>template</c> (a
/// template copied here, which the rest of the entry then overrides), <c>components</c>
/// (<c>{"type": "Name", ...fields}</c>) and <c>children</c>. Faults are logged with the file and
/// the object path and the faulty entry is skipped.
/// </summary>
public static class ObjectFileParser
{
    public static ObjectFile? ParseScene(string fileName, string json)
    {
        // The document is disposed when this method returns, so nothing in the result may still
        // point into it.
        using var doc = DataJson.Parse(fileName, json);
        if (doc is null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            DataError(fileName, "", "objects", "a scene file needs an \"objects\" array");
            return null;
        }
        var roots = new List<ObjectData>();
        // A faulty root is left out, so the file can come back with fewer roots than it lists, or
        // with none.
        foreach (var o in objects.EnumerateArray())
            if (ParseObject(fileName, o, "") is { } data) roots.Add(data);
        return new ObjectFile(fileName, roots);
    }

    public static ObjectFile? ParseTemplate(string fileName, string json)
    {
        using var doc = DataJson.Parse(fileName, json);
        if (doc is null) return null;
        var data = ParseObject(fileName, doc.RootElement, "");
        // Template.Root reads Roots[0], so a template file is returned only when it has its one
        // root.
        return data is null ? null : new ObjectFile(fileName, [data]);
    }

    private static ObjectData? ParseObject(string file, JsonElement e, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            // An entry that is not an object has no name of its own, so the fault is reported at
            // its parent.
            DataError(file, parentPath, "(object)", "expected an object");
            return null;
        }
        // The name is read before the other fields because their faults and the children's paths
        // need it, wherever it stands in the object. A missing or non-text name becomes "Object",
        // which ObjectBuilder takes as leave the template's name alone.
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var data = new ObjectData { Name = name, DataPath = path };
        // A field written twice is visited twice: a later tag or position replaces the earlier
        // one, while components and children add up.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "active":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) data.Active = p.Value.GetBoolean();
                    else DataError(file, path, "active", "expected true or false");
                    break;
                case "tag":
                    if (p.Value.ValueKind == JsonValueKind.String) data.Tag = p.Value.GetString();
                    else DataError(file, path, "tag", "expected a text");
                    break;
                case "layer":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer)) data.Layer = layer;
                    else DataError(file, path, "layer", "expected a whole number");
                    break;
                case "position": data.Position = ReadVector(file, path, p); break;
                case "rotation": data.Rotation = ReadVector(file, path, p); break;
                case "scale":
                    // A single number scales all axes alike: 2 gives (2, 2, 2).
                    data.Scale = p.Value.ValueKind == JsonValueKind.Number ? new Vector3(p.Value.GetSingle()) : ReadVector(file, path, p);
                    break;
                case "template":
                    if (p.Value.ValueKind == JsonValueKind.String) data.TemplatePath = p.Value.GetString();
                    else DataError(file, path, "template", "expected a resource path");
                    break;
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array) { DataError(file, path, "components", "expected an array"); break; }
                    foreach (var c in p.Value.EnumerateArray())
                    {
                        // The clone gives the fields their own memory. Without it, binding would
                        // read from a document already disposed.
                        if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String)
                            data.Components.Add(new ComponentData(t.GetString()!, c.Clone()));
                        else DataError(file, path, "components", "each component needs a \"type\"");
                    }
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) { DataError(file, path, "children", "expected an array"); break; }
                    foreach (var c in p.Value.EnumerateArray())
                        if (ParseObject(file, c, path) is { } child) data.Children.Add(child);
                    break;
                default:
                    DataError(file, path, p.Name, "unknown field");
                    break;
            }
        }
        return data;
    }

    private static Vector3? ReadVector(string file, string path, JsonProperty p)
    {
        // Two numbers leave z at 0, so [1, 2] gives (1, 2, 0). On a fault the null result leaves
        // the property unset, and ObjectBuilder then keeps the value the object already has.
        if (ValueConverter.TryReadFloats(p.Value, out var f) && f.Length is 2 or 3)
            return new Vector3(f[0], f[1], f.Length == 3 ? f[2] : 0);
        DataError(file, path, p.Name, "expected [x, y] or [x, y, z]");
        return null;
    }

    /// <summary>A fault in a scene or template file names the object's path in the file, then its field.</summary>
    internal static void DataError(string file, string objectPath, string field, string message) =>
        DataJson.Fault(file, $"{(objectPath.Length == 0 ? DataJson.Root : objectPath)}: {field}", message);
}
