using Workshop.Core;
using Workshop.Desktop;
using Workshop.Desktop.Automation;
using Workshop.Platform;
using Workshop.Tests.Core;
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
    private string[] LinesContaining(string text) => Game.Log.Containing(text);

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
        var dir = Game.TempFolder("workshop-whole-game-").Root;
        var script = Path.Combine(dir, "whole-game.script");
        File.WriteAllText(script, string.Join('\n', lines));

        var status = GameRunner.Run(["--headless", "--fast", "--seed", "5", "--data-dir", dir, "--script", script], RepoFiles.Assets);

        if (failure is not null)
        {
            Assert.Equal(ExitCode.Failed, status);
            Assert.Contains(LinesContaining("script: line "), l => l.Contains(failure, StringComparison.Ordinal));
            return;
        }
        Assert.True(status == ExitCode.Clean, string.Join("\n", LinesContaining("script:")));
        Assert.Single(LinesContaining($"script: {WholeGamePlayScript.Expectations(whole)} expectations met"));
        var regular = BuildSettings.FULL_INVENTION_ORDER[..^1];
        // Each win noted in menu order, and each on disk when the session is over.
        Assert.Equal(regular.Select(s => "Noting completion: " + s), LinesContaining("Noting completion: "));
        var stored = PreferenceStore.Open(Path.Combine(dir, "preferences.json"));
        Assert.All(Enumerable.Range(0, regular.Length), k => Assert.True(Settings.StoredKeys.IsInventionCompleted(stored, k), regular[k] + " is not stored as completed"));
        Assert.False(Settings.StoredKeys.IsInventionCompleted(stored, regular.Length));
        Assert.Equal("Scene loaded: " + BuildSettings.INVENTION_BONUS, LinesContaining("Scene loaded: ").Last());
    }
}
