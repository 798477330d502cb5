/*
 * Checks how the app settings are read from APP_SETTINGS.data.json under a world's asset root, and
 * which defaults stand in when the file or a field cannot be used. Most tests write their own JSON
 * into a temporary folder and build a world on it; the static AppSettings members then answer for
 * that newest world, so the world has to exist before they are asked.
 */
using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

public class AppSettingsTests : GameTest
{
    private readonly string _root;

    public AppSettingsTests()
    {
        _root = Game.TempFolder("workshop-appsettings-").Root;
    }

    /// <summary>
    /// Null leaves the folder without the asset. The file is written before the world is built, so
    /// it is in place whenever the settings are read.
    /// </summary>
    private void NewWorld(string? json)
    {
        if (json is not null) File.WriteAllText(Path.Combine(_root, "APP_SETTINGS.data.json"), json);
        _ = new World(assetRoot: _root);
    }

    [Theory]
    [InlineData("NONE", "https://play.google.com/store/apps/details?id=org.example.game")]
    [InlineData("AMAZON", "https://www.amazon.com/gp/mas/dl/android?p=org.example.game")]
    public void The_asset_gives_the_ids_and_the_store_page(string suffix, string rateUrl)
    {
        // With the doubled dollar sign only {{suffix}} is filled in; single braces stay JSON. The
        // file leaves out usesAudioManager, so the true asserted below is its default.
        NewWorld($$"""{ "afterLogoScene": "Menu2", "baseAppID": "bw1", "humanReadableAppID": "Workshop", "appSuffix": "{{suffix}}", "packageName": "org.example.game" }""");
        Assert.Equal("Menu2", AppSettings.Instance.afterLogoScene);
        Assert.Equal("bw1_Workshop", AppSettings.GetAppIdForUrl());
        Assert.Equal(rateUrl, AppSettings.GetRateUsUrl());
        Assert.True(AppSettings.Instance.usesAudioManager);
    }

    [Fact]
    public void Without_the_asset_the_logo_still_leads_to_the_menu()
    {
        NewWorld(null);
        Assert.Equal("Menu", AppSettings.Instance.afterLogoScene);
        Assert.Single(Game.Log.Containing("Quillhaven: app settings \"APP_SETTINGS\" not found"));
    }

    [Fact]
    public void A_faulty_field_is_reported_with_file_and_field_and_the_rest_is_read()
    {
        // The number 4 cannot become a text, so afterLogoScene keeps the default "Menu", while
        // baseAppID after it is still read.
        NewWorld("""{ "afterLogoScene": 4, "baseAppID": "bw1" }""");
        Assert.Equal(("Menu", "bw1"), (AppSettings.Instance.afterLogoScene, AppSettings.Instance.baseAppID));
        Assert.Single(Game.Log.Containing("APP_SETTINGS.data.json: AppSettings.afterLogoScene: expected a text"));
    }

    [Theory]
    [InlineData(PlatformKind.Linux, AppSettings.Platform.Linux)]
    [InlineData(PlatformKind.Windows, AppSettings.Platform.Windows)]
    [InlineData(PlatformKind.Android, AppSettings.Platform.Android)]
    public void The_platform_is_the_one_the_game_runs_on(PlatformKind device, AppSettings.Platform expected)
    {
        var world = new World(assetRoot: _root);
        // Set after the world is built: DetectPlatform has to look at the device when called.
        world.Device.Platform = device;
        Assert.Equal(expected, AppSettings.DetectPlatform());
    }

    [Fact]
    public void The_shipped_asset_leads_to_the_menu_and_uses_the_audio_manager()
    {
        _ = new World(assetRoot: AssetRoot.Find());
        var settings = AppSettings.Instance;
        Assert.Equal(("Menu", true, AppSettings.AppSuffix.NONE), (settings.afterLogoScene, settings.usesAudioManager, settings.appSuffix));
        // Both the not-found and the faulty-field message contain this name, so either one would
        // fail the test.
        Assert.Empty(Game.Log.Containing("APP_SETTINGS"));
    }
}
