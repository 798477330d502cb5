using System.Diagnostics;
using Workshop.Platform;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>
/// The game as a parent gets it: published for linux-x64 (self-contained), copied nowhere near
/// the source tree, started on a new data directory without any developer setting, through to
/// the menu. The slowest test of the suite (it publishes): filter it out with Category!=Publish.
/// </summary>
public sealed class PublishedBuildTests
{
    [DisplayFact]
    [Trait("Category", "Window")]
    [Trait("Category", "Publish")]
    public void The_published_program_carries_its_assets_and_plays_from_a_folder_of_its_own_to_the_menu()
    {
        using var folder = new TempFolder("workshop-published-");
        var dir = folder.Root;
        var program = Path.Combine(dir, "game");
        var publish = Tools.Start("dotnet", ["publish", Path.Combine(RepoFiles.Root, "src", "Workshop.Desktop"), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "-p:DebugType=none", "-o", program], capture: true);
        var publishOutput = publish.StandardOutput.ReadToEnd();
        Assert.True(publish.WaitForExit(240_000) && publish.ExitCode == 0, publishOutput);
        Tools.Stop(publish);
        Assert.True(File.Exists(Path.Combine(program, "assets", "Scenes", "Boot.scene.json")), "no assets/ beside the published program");
        Assert.False(File.Exists(Path.Combine(program, AssetRoot.DevelopmentFile)), "the published program points into the source tree");

        using var screen = new VirtualScreen();
        var psi = new ProcessStartInfo(Path.Combine(program, "Workshop.Desktop")) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--quit-after", "12" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        psi.Environment.Remove(AssetRoot.Variable);
        using var game = Process.Start(psi)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), output);
        Assert.True(game.ExitCode == 0, output + errors.Result);
        Assert.Contains("Scene loaded: Menu", output);
        Assert.DoesNotContain("[error]", errors.Result);
    }
}
