/*
 * Checks that the Linux desktop entry and metainfo file are valid, agree with the constants of
 * DesktopWindow, and match the window the game really opens. The first test runs the external
 * checkers through RunTool, the second reads the files directly, and the third starts the game and
 * asks the X server for its window class. Both file paths are built from
 * DesktopWindow.ApplicationId, so changing that constant means renaming the files as well.
 */
using Workshop.Platform.Desktop;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>What the Linux packages carry beside the program: the desktop entry and the software centre's page, as their checkers see them.</summary>
public sealed class PackagingTests
{
    private static readonly string Linux = Path.Combine(RepoFiles.Root, "packaging", "linux");
    private static string DesktopEntry => Path.Combine(Linux, DesktopWindow.ApplicationId + ".desktop");
    private static string MetaInfo => Path.Combine(Linux, DesktopWindow.ApplicationId + ".metainfo.xml");

    /// <summary>
    /// Output is read to its end before the wait, because a tool that fills the pipe would
    /// otherwise block and never exit. The exit code is taken before Tools.Stop is given the
    /// process.
    /// </summary>
    private static (int Code, string Output) RunTool(string program, string[] args, Dictionary<string, string>? env = null)
    {
        var p = Tools.Start(program, args, env, capture: true);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30000);
        var code = p.ExitCode;
        Tools.Stop(p);
        return (code, output);
    }

    [ToolFact("desktop-file-utils appstream", "desktop-file-validate", "appstreamcli")]
    public void The_desktop_entry_and_the_metainfo_pass_their_checkers()
    {
        var desktop = RunTool("desktop-file-validate", [DesktopEntry]);
        // The output is searched as well, so a reported error fails the test even when the exit
        // code is 0.
        Assert.True(desktop.Code == 0 && !desktop.Output.Contains("error:", StringComparison.Ordinal), desktop.Output);
        var meta = RunTool("appstreamcli", ["validate", "--no-net", MetaInfo]);
        Assert.True(meta.Code == 0, meta.Output);
    }

    [Fact]
    public void The_entry_names_the_program_the_icon_the_categories_and_the_window_class()
    {
        var lines = File.ReadAllLines(DesktopEntry);
        // lines is an array, so each of these must equal a whole line of the entry; the checks on
        // meta below look for a piece of text anywhere in the file.
        Assert.Contains("Categories=Game;KidsGame;Education;", lines);
        Assert.Contains($"StartupWMClass={DesktopWindow.ApplicationId}", lines);
        Assert.Contains($"Icon={DesktopWindow.ApplicationId}", lines);
        Assert.Contains($"Exec={DesktopWindow.ProgramName}", lines);
        var meta = File.ReadAllText(MetaInfo);
        Assert.Contains($"<id>{DesktopWindow.ApplicationId}</id>", meta);
        Assert.Contains($"<launchable type=\"desktop-id\">{DesktopWindow.ApplicationId}.desktop</launchable>", meta);
        Assert.Contains("<content_rating type=\"oars-1.1\">", meta);
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void The_window_s_class_is_the_entry_s_StartupWMClass()
    {
        using var folder = new TempFolder("workshop-class-");
        var dir = folder.Root;
        using var screen = new VirtualScreen();
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        var properties = "";
        // The action runs inside Start, before it waits for the exit, so properties is filled when
        // Start returns. The window has to be found and queried before --quit-after closes it at 3
        // seconds.
        var run = GameWindowRun.Start(screen.Display, null, dir, ["--scene", "TestPattern", "--data-dir", dir, "--quit-after", "3"],
            whileRunning: _ =>
            {
                Tools.WaitFor(() => RunTool("xdotool", ["search", "--onlyvisible", "--name", "Brommel"], env).Code == 0, TimeSpan.FromSeconds(30), "the game window");
                // The search prints one window id per line; the first is used.
                var id = RunTool("xdotool", ["search", "--onlyvisible", "--name", "Brommel"], env).Output.Split('\n')[0].Trim();
                properties = RunTool("xprop", ["-id", id, "WM_CLASS"], env).Output;
            });

        Assert.True(run.ExitCode == 0, run.Output);
        // Single fails the test if the key is missing or appears twice; the range then cuts off
        // the key and leaves the value.
        var startupClass = File.ReadAllLines(DesktopEntry).Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // xprop prints two strings, the instance name and then the class; the second is the one
        // StartupWMClass has to equal.
        Assert.Contains($"WM_CLASS(STRING) = \"{DesktopWindow.ProgramName}\", \"{startupClass}\"", properties);
    }
}
