using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Tests.Content;

/// <summary>The invention scenes of the catalogue that have a scene file under assets/ so far.</summary>
public static class InventionScenes
{
    public static readonly string AssetRoot = global::Workshop.Platform.AssetRoot.Find();

    public static IEnumerable<string> Present()
    {
        var scenes = new World(assetRoot: AssetRoot).Scenes;
        return BuildSettings.FULL_INVENTION_ORDER.Where(scenes.Exists).ToArray();
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Present()) data.Add(name);
        return data;
    }
}
