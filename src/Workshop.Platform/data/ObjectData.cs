using System.Numerics;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>One object of a scene or template file, as written; turned into live objects by <see cref="ObjectBuilder"/>.</summary>
public sealed class ObjectData
{
    public string Name { get; set; } = "Object";
    public bool? Active { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public string? TemplatePath { get; set; }
    public List<ComponentData> Components { get; } = [];
    public List<ObjectData> Children { get; } = [];

    /// <summary>Path of this entry inside its file, for error messages.</summary>
    public string DataPath { get; set; } = "";
}

/// <summary>One component entry: its type name and its field values, bound when built.</summary>
public sealed record ComponentData(string TypeName, JsonElement Fields);

/// <summary>A parsed scene or template file.</summary>
public sealed class ObjectFile(string file, List<ObjectData> roots)
{
    /// <summary>File name relative to the resource tree, for error messages.</summary>
    public string File { get; } = file;
    public List<ObjectData> Roots { get; } = roots;
}

/// <summary>An object template loaded by resource path and copied with <see cref="World.Instantiate"/>.</summary>
public sealed class Template(string resourcePath, ObjectFile file) : IResource
{
    public string ResourcePath { get; } = resourcePath;
    public ObjectFile File { get; } = file;
    public ObjectData Root => File.Roots[0];
}
