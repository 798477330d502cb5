using Workshop.Desktop;
using Workshop.Tests.Desktop;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

/// <summary>
/// The menu's play scripts as whole headless sessions on a new data directory each. The
/// process-wide hubs are reset around each session, as a new process would have them.
/// </summary>
[Collection(ExecutableCollection.Name)]
public sealed class MenuScriptTests : GameTest
{
    private readonly string _dir;

    public MenuScriptTests()
    {
        _dir = Game.TempFolder("workshop-menu-script-").Root;
    }

    [Theory]
    // script, whether it starts in the menu itself (else from the boot scene), expectations
    [InlineData("Menu", true, 9)] // page 0 open, page 1 locked, the sailor played, its star after the return
    [InlineData("MenuBonus", false, 5)] // 36 completions stored before the menu: seven dots, the bonus page
    [InlineData("MenuUnlock", false, 5)] // the fourth completion on page 0 opens page 1
    [InlineData("Credits", true, 2)] // through the gate to the credits, out by the back key and the home button
    [InlineData("Bonus", false, 10)] // 36 completions: the three bonus stages, the finale, the diploma, the medal
    public void The_menu_play_script_runs_through(string script, bool inMenu, int expectations)
    {
        string[] args = ["--headless", "--fast", "--seed", "4", "--data-dir", _dir, "--script", Path.Combine(RepoFiles.Root, "tools", "play", script + ".script")];
        if (inMenu) args = [.. args, "--scene", "Menu"];
        var status = GameRunner.Run(args, RepoFiles.Assets);
        Assert.True(status == 0, string.Join("\n", Game.Log.Containing("script:")));
        Assert.Single(Game.Log.Containing($"script: {expectations} expectations met"));
    }
}
