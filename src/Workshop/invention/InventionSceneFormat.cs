using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>The scene file form "Scenes/" + name + ".invention.json": an invention told in puzzle terms.</summary>
public sealed class InventionSceneFormat : ISceneFileFormat
{
    public const string FileExtension = ".invention.json";

    public string Extension => FileExtension;

    public ObjectFile? Expand(World world, string fileName, string json)
    {
        var description = InventionDescriptionParser.Parse(fileName, json, world.Resources.Root);
        if (description is null) return null;
        return InventionExpander.Expand(description, d =>
        {
            var atlas = world.Resources.Load<Atlas>(d.Atlas);
            if (atlas is null) InventionDescriptionParser.Fault(fileName, d.AtlasShort is null ? "invention" : "atlas", $"there is no atlas \"{d.Atlas}\"");
            return atlas;
        });
    }

    /// <summary>The description of an invention scene, or null when it is written object by object (or missing).</summary>
    public static InventionDescription? Read(World world, string sceneName)
    {
        var file = Path.Combine(world.Resources.Root, SceneLoader.SceneFolder, sceneName + FileExtension);
        if (!File.Exists(file)) return null;
        var name = world.Resources.NameOf(file);
        return DataJson.ReadText(name, file) is { } json ? InventionDescriptionParser.Parse(name, json, world.Resources.Root) : null;
    }
}
