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

    public static TheoryData<string> Names() => Data(Present());

    /// <summary>
    /// Those won at the lever by the win condition on it: all but the bonus invention, whose
    /// stages have their own conditions and only one stage's parts on screen at a time.
    /// </summary>
    public static TheoryData<string> SingleStageNames() => Data(Present().Where(name => name != BuildSettings.INVENTION_BONUS));

    private static TheoryData<string> Data(IEnumerable<string> names)
    {
        var data = new TheoryData<string>();
        foreach (var name in names) data.Add(name);
        return data;
    }
}
