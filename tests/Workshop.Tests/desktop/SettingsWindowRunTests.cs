using SkiaSharp;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>
/// The play scripts of the settings in a real window: through the gate on the keyboard, then the
/// reset pop-up, the back key, Swedish and a screenshot in every language; and through the gate
/// on the number pad of a touch device.
/// </summary>
public sealed class SettingsWindowRunTests
{
    private static readonly string[] Languages =
        ["English", "Swedish", "German", "French", "Spanish", "Italian", "Korean", "Russian", "Portuguese", "ChineseSimplified"];

    private static (GameWindowRun Run, string Dir) Play(TempFolder folder, string script, params string[] extra)
    {
        var dir = folder.Root;
        using var screen = new VirtualScreen();
        var run = GameWindowRun.Start(screen.Display, null, dir,
            ["--scene", "Menu", "--screen", "1280x720", "--data-dir", Path.Combine(dir, "data"), "--seed", "1",
             "--script", Path.Combine(RepoFiles.Root, "tools", "play", script), .. extra], timeoutSeconds: 90);
        return (run, dir);
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void The_keyboard_path_opens_the_settings_switches_to_Swedish_and_shows_every_language()
    {
        using var folder = new TempFolder("workshop-settings-");
        var (run, dir) = Play(folder, "Settings.script");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: 10 expectations met", run.Output);
        foreach (var language in Languages)
        {
            using var shot = SKBitmap.Decode(Path.Combine(dir, "out", $"settings-{language}.png"));
            Assert.Equal(1280, shot.Width);
            // The panel's parchment at its centre, between the columns: the window is drawn.
            Assert.Equal(new SKColor(0xF4, 0xEA, 0xD2), shot.GetPixel(640, 560 - 48));
        }
    }

    [DisplayFact]
    [Trait("Category", "Window")]
    public void The_number_pad_path_opens_the_settings_on_a_touch_device()
    {
        using var folder = new TempFolder("workshop-settings-");
        var (run, dir) = Play(folder, "SettingsKeypad.script", "--touch-device");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("script: 3 expectations met", run.Output);
        Assert.True(File.Exists(Path.Combine(dir, "out", "settings-keypad.png")));
    }
}
