using Workshop.Core;
using Workshop.Desktop;
using Workshop.Desktop.Automation;
using Workshop.Platform;
using Workshop.Tests.Desktop;
using Workshop.Tests.Harness;
using Workshop.Tests.Platform.WindowBackend;

namespace Workshop.Tests.Menu;

/// <summary>
/// The whole game as one headless session on a new data directory: from the boot scene every
/// regular invention played from its icon, page by page, to the bonus page. Leaving one step out
/// of the script makes the run fail where the game shows it.
/// </summary>
[Collection(ExecutableCollection.Name)]
public sealed class WholeGameScriptTests : GameTest
{
    private readonly string _dir;

    public WholeGameScriptTests()
    {
        _dir = Game.TempFolder("workshop-whole-game-").Root;
    }

    [Theory]
    // the first script line starting so is left out (null: none), and the failure it gives
    [InlineData(null, null)]
    [InlineData("drag @Parts/", "active, found inactive")] // the first invention's first part stays on the shelf
    [InlineData("drag @Page0/", "found no such object")] // no swipe on page 0: page 2 never comes near
    public void The_whole_game_plays_from_boot_to_the_bonus_page(string? leftOut, string? failure)
    {
        var whole = WholeGamePlayScript.For(new World(assetRoot: RepoFiles.Assets));
        Assert.NotNull(whole);
        var lines = whole.Split('\n').ToList();
        if (leftOut is not null) lines.RemoveAt(lines.FindIndex(l => l.StartsWith(leftOut, StringComparison.Ordinal)));
        var script = Path.Combine(_dir, "whole-game.script");
        File.WriteAllText(script, string.Join('\n', lines));

        var status = GameRunner.Run(["--headless", "--fast", "--seed", "5", "--data-dir", _dir, "--script", script], RepoFiles.Assets);

        if (failure is not null)
        {
            Assert.Equal(ExitCode.Failed, status);
            Assert.Contains(Game.Log.Containing("script: line "), l => l.Contains(failure, StringComparison.Ordinal));
            return;
        }
        Assert.True(status == ExitCode.Clean, string.Join("\n", Game.Log.Containing("script:")));
        Assert.Single(Game.Log.Containing($"script: {WholeGamePlayScript.Expectations(whole)} expectations met"));
        var regular = BuildSettings.FULL_INVENTION_ORDER[..^1];
        // Each win noted in menu order, and each on disk when the session is over.
        Assert.Equal(regular.Select(s => "Noting completion: " + s), Game.Log.Containing("Noting completion: "));
        var stored = PreferenceStore.Open(Path.Combine(_dir, "preferences.json"));
        Assert.All(Enumerable.Range(0, regular.Length), k => Assert.True(stored.GetInt(Settings.StoredKeys.InventionCompleted(k)) == 1, regular[k] + " is not stored as completed"));
        Assert.NotEqual(1, stored.GetInt(Settings.StoredKeys.InventionCompleted(regular.Length)));
        Assert.Equal("Scene loaded: " + BuildSettings.INVENTION_BONUS, Game.Log.Containing("Scene loaded: ").Last());
    }
}
