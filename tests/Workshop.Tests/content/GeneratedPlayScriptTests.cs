/*
 * Turns each invention description into a play script and runs the whole game on it through
 * GameRunner, without a window. A scene passes when the runner returns 0, the log reports every
 * expectation of the script as met, and the line for the win or for the last stage appears.
 */
using Workshop.Desktop;
using Workshop.Input;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Desktop;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// Every invention told in puzzle terms plays the script its description gives, as a whole
/// headless session: each part dragged onto its gap, the lever pulled, the win.
/// </summary>
[Collection(ExecutableCollection.Name)]
public sealed class GeneratedPlayScriptTests : GameTest
{
    /// <summary>
    /// Holds both the written script and the game's own data, so a run does not touch a player's
    /// saved progress.
    /// </summary>
    private readonly string _dir;

    public GeneratedPlayScriptTests()
    {
        _dir = Game.TempFolder("workshop-generated-script-").Root;
    }

    /// <summary>
    /// A scene whose description reads as null is not told in puzzle terms and gives no case.
    /// </summary>
    public static TheoryData<string> Described()
    {
        var data = new TheoryData<string>();
        var world = new World(assetRoot: InventionScenes.AssetRoot);
        foreach (var name in InventionScenes.Present())
            if (InventionSceneFormat.Read(world, name) is not null) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Described))]
    public void The_play_script_made_from_the_description_wins(string scene)
    {
        var description = InventionSceneFormat.Read(new World(assetRoot: InventionScenes.AssetRoot), scene)!;
        var script = Path.Combine(_dir, scene + ".script");
        File.WriteAllText(script, InventionPlayScript.For(description));
        var status = GameRunner.Run(["--headless", "--fast", "--seed", "3", "--data-dir", _dir, "--scene", scene, "--script", script], RepoFiles.Assets);
        // On failure the message shows the script's own log lines, which tell how far it got.
        Assert.True(status == 0, string.Join("\n", Game.Log.Containing("script:")));
        // The count is worked out from the description, so a script that ended early cannot pass
        // on its exit status alone.
        Assert.Single(Game.Log.Containing($"script: {InventionPlayScript.Expectations(description)} expectations met"));
        // Stages count from zero: a description with three stages must log the line for stage 2 of
        // 3, one without stages the plain win line.
        Assert.NotEmpty(Game.Log.Containing(description.Stages.Count == 0 ? InventionPlayScript.WinLine : K0714_Lever.StageCompletedLine(description.Stages.Count - 1, description.Stages.Count)));
    }
}
