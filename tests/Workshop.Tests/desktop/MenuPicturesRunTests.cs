using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>
/// What the menu's atlases do while an invention runs, in the real game: with the disk cache at
/// hand they are let go and read back from it on the way home; where the cache cannot store them,
/// the menu keeps them rather than drawing its SVGs again on every return.
/// </summary>
public sealed class MenuPicturesRunTests
{
    [DisplayTheory]
    [Trait("Category", "Window")]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_menu_keeps_only_the_atlases_the_disk_cache_cannot_give_back(bool cacheWritable, int backgroundInstalls)
    {
        using var folder = new TempFolder("workshop-menu-pictures-");
        var data = Path.Combine(folder.Root, "data");
        Directory.CreateDirectory(data);
        // A file where the cache's folder should be: nothing can be stored below it.
        if (!cacheWritable) File.WriteAllText(Path.Combine(data, "cache"), "");
        var script = Path.Combine(folder.Root, "there-and-back.script");
        File.WriteAllText(script, """
            wait-log "Window: scene Menu drawn with its pictures" 20
            tap @InventionSailor
            wait-scene InventionSailor 20
            wait-log "Window: scene InventionSailor drawn with its pictures" 20
            wait 0.5
            key Escape
            wait-scene Menu 20
            wait-log "Window: scene Menu drawn with its pictures" 20
            quit
            """);
        using var screen = new VirtualScreen();

        var run = GameWindowRun.Start(screen.Display, null, folder.Root,
            ["--scene", "Menu", "--data-dir", data, "--screen", "1280x720", "--mute", "--script", script], timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.Output);
        var installs = run.Output.Split('\n').Count(line => line.Contains("Atlas Menu/Backgrounds: 10 elements in one", StringComparison.Ordinal));
        Assert.True(installs == backgroundInstalls, $"the menu's backgrounds were put in place {installs} times, wanted {backgroundInstalls}:\n{run.Output}");
    }
}
