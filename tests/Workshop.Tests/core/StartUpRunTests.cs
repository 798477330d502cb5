/*
 * Runs the whole program in this process, headless and without waiting for real time, and steers
 * it with small scripts. RunScript writes the script, starts GameRunner on the assets found by
 * AssetRoot and returns the exit code, which is clean only if the script's waits and expectations
 * held. Log and settings are static, so a test can still inspect them after the run has ended.
 */
using Workshop.Core;
using Workshop.Desktop;
using Workshop.Platform;
using Workshop.Tests.Desktop;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

/// <summary>Whole start-ups of the executable on the shipped assets, each on a new data directory.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class StartUpRunTests : GameTest
{
    private readonly string _dir;

    public StartUpRunTests()
    {
        _dir = Game.TempFolder("workshop-startup-").Root;
    }

    private int RunScript(string script, params string[] args)
    {
        var file = Path.Combine(_dir, "start.script");
        File.WriteAllText(file, script);
        // The data folder is a subfolder that does not exist yet, so each test starts with no
        // stored preferences, like a new installation.
        return GameRunner.Run(["--headless", "--fast", "--data-dir", Path.Combine(_dir, "data"), "--script", file, .. args], AssetRoot.Find());
    }

    [Fact]
    public void A_new_installation_starts_through_the_logo_into_the_menu()
    {
        Assert.Equal(ExitCode.Clean, RunScript("""
            wait-scene Logo 1
            expect-no-log Menu
            wait-scene Menu 9
            expect-active @_GameController true
            expect-active @CameraFade true
            """));
        Assert.Single(Game.Log.Containing("Scene loaded: Menu"));
        // Only the expect lines count, one for the log and two for active objects; the waits do
        // not.
        Assert.Single(Game.Log.Containing("script: 3 expectations met"));
    }

    [Fact]
    public void A_tap_during_the_logo_reaches_the_menu_within_a_second_and_a_half()
    {
        // The limit of 1.5 s is counted from the tap, not from the start of the session.
        Assert.Equal(ExitCode.Clean, RunScript("""
            wait-scene Logo 1
            wait 0.5
            tap 640 360
            wait-scene Menu 1.5
            """));
    }

    [Fact]
    public void A_Swedish_device_plays_in_Swedish_and_stores_no_language()
    {
        Assert.Equal(ExitCode.Clean, RunScript("""
            wait-scene Menu 9
            wait 1
            expect-no-pref ZK3_SETTING_Language
            """, "--device-language", "Swedish"));
        // The language is in use although the script has just shown that no key was stored, so a
        // later change of device language would still be followed.
        Assert.Equal(Settings.Language.sv, Settings.languageUsed);
        Assert.Equal(BaseComponentsSettings.Language.sv, BaseComponentsSettings.languageUsed);
    }
}
