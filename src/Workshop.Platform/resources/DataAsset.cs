using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// A small JSON object of settings ("&lt;path&gt;.data.json") whose fields are bound onto a plain
/// object the way scene data binds onto components: texts, numbers, flags, enums by name.
/// </summary>
public sealed class DataAsset : IResource
{
    public const string Extension = ".data.json";

    private DataAsset(string resourcePath, string file, JsonElement fields)
    {
        ResourcePath = resourcePath;
        File = file;
        Fields = fields;
    }

    public string ResourcePath { get; }

    /// <summary>The file name below the resource tree, for messages.</summary>
    public string File { get; }
    public JsonElement Fields { get; }

    /// <summary>Sets the target's fields from the file; each faulty field is logged with file and field and left as it was.</summary>
    public void BindTo(World world, object target)
    {
        var converter = new ValueConverter(world, _ => null);
        foreach (var fault in converter.Bind(target, Fields))
            DataJson.Fault(File, fault.Field, fault.What);
    }

    internal static DataAsset? Load(string path, string name, string file)
    {
        if (DataJson.ReadText(name, file) is not { } json) return null;
        using var doc = DataJson.Parse(name, json);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            DataJson.Fault(name, DataJson.Root, $"expected one object of fields, found {DataJson.Found(doc.RootElement)}");
            return null;
        }
        return new DataAsset(path, name, doc.RootElement.Clone());
    }
}
