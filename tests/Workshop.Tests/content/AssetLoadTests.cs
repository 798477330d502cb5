/*
 * Builds each scene and each template found under the asset root, steps one frame and requires an
 * error log that is empty but for excused missing icons. The theory cases are listed from the
 * asset tree by worlds made only for that, so a new asset is covered without touching the tests.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>Every scene and every template under assets/ builds without an error in the log.</summary>
public class AssetLoadTests : GameTest
{
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in new World(assetRoot: InventionScenes.AssetRoot).Scenes.SceneNames()) data.Add(name);
        return data;
    }

    public static TheoryData<string> TemplatePaths()
    {
        var data = new TheoryData<string>();
        foreach (var path in new World(assetRoot: InventionScenes.AssetRoot).Resources.List<Template>()) data.Add(path);
        return data;
    }

    // The menu asks for an icon for all 37 inventions; until an invention's scene exists, its
    // icon may be missing too.
    private const string MissingIcon = "Quillhaven: Missing Icon for invention with sceneName: ";

    /// <summary>
    /// A missing-icon error is dropped only if the scene name after the prefix is not among the
    /// present scenes; for a scene that exists, the same line still counts as an error.
    /// </summary>
    private string[] Errors()
    {
        var present = InventionScenes.Present().ToHashSet();
        return [.. Game.Log.Lines.Where(l => l.Level == LogLevel.Error)
            .Where(l => !(l.Text.StartsWith(MissingIcon, StringComparison.Ordinal) && !present.Contains(l.Text[MissingIcon.Length..])))
            .Select(l => l.Text)];
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_scene_loads_and_starts_without_an_error(string scene)
    {
        var world = Game.Start(InventionScenes.AssetRoot);
        world.Scenes.LoadNow(scene);
        // One frame has to run so that errors from the objects' start-up reach the log too, not
        // just those from loading.
        Game.Step();
        Assert.Empty(Errors());
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void A_template_copies_into_a_scene_without_an_error(string path)
    {
        var world = Game.Start(InventionScenes.AssetRoot);
        var template = world.Resources.Load<Template>(path);
        Assert.NotNull(template);
        // Checked apart from the log, so a copy that comes back null fails even when nothing was
        // logged.
        Assert.NotNull(world.Instantiate(template));
        Game.Step();
        Assert.Empty(Errors());
    }
}
