using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The application's identity and start-up choices, a data asset at "APP_SETTINGS" loaded once
/// per world on first use and kept by its <see cref="GameWorld"/>. The values come from the asset; without a
/// readable asset the defaults below keep the game going.
/// </summary>
public sealed class AppSettings
{
    public const string RESOURCE_PATH = "APP_SETTINGS";
    private const string GooglePlayPrefix = "https://play.google.com/store/apps/details?id=";
    private const string AmazonPrefix = "https://www.amazon.com/gp/mas/dl/android?p=";

    public enum Platform { Unknown = 0, iPad = 1, iPhone = 2, Android = 3, Windows = 4, Linux = 5, MacOS = 6 }

    public enum AppSuffix { NONE, AMAZON }

    private static readonly object padlock = new();

    public string afterLogoScene = Settings.MENU_SCENE_NAME;
    public string baseAppID = "";
    public string humanReadableAppID = "";
    public AppSuffix appSuffix = AppSuffix.NONE;
    public string appleRateUsUrl = "";
    public string win10RateUsUrl = "";
    public bool usesAudioManager = true;

    /// <summary>The package identifier the store pages are addressed by.</summary>
    public string packageName = "";

    /// <summary>
    /// The outside addresses, all in this one place: the settings window shows a button for one
    /// only when it is set here, and opens it behind the parental gate.
    /// </summary>
    public string supportUrl = "";
    public string privacyPolicyUrl = "";
    public string webSiteUrl = "";
    public string webSiteUrlSwedish = "";
    public string socialPageUrl = "";
    /// <summary>The game's own page: where a desktop build's rating button leads.</summary>
    public string gamePageUrl = "";

    public static AppSettings Instance
    {
        get
        {
            var game = GameWorld.Current;
            lock (padlock) return game.AppSettings ??= Load(game.World);
        }
    }

    private static AppSettings Load(World world)
    {
        var settings = new AppSettings();
        var asset = world.Resources.Load<DataAsset>(RESOURCE_PATH);
        if (asset is null) Log.Warning($"Quillhaven: app settings \"{RESOURCE_PATH}\" not found; using built-in defaults.");
        else asset.BindTo(world, settings);
        return settings;
    }

    /// <summary>Used in the support address.</summary>
    public static string GetAppIdForUrl() => Instance.baseAppID + "_" + Instance.humanReadableAppID;

    /// <summary>The game's page in an Android app store.</summary>
    public static string GetRateUsUrl() =>
        (Instance.appSuffix == AppSuffix.AMAZON ? AmazonPrefix : GooglePlayPrefix) + Instance.packageName;

    /// <summary>Where a rating is given on that platform: the store page on a phone, the game's own page on a desktop; empty when there is none.</summary>
    public static string RateUsUrlFor(PlatformKind platform) => platform switch
    {
        PlatformKind.Android => string.IsNullOrEmpty(Instance.packageName) ? "" : GetRateUsUrl(),
        PlatformKind.IPhone or PlatformKind.IPad => Instance.appleRateUsUrl,
        _ => Instance.gamePageUrl,
    };

    /// <summary>The platform the game runs on, as the device reports it.</summary>
    public static Platform DetectPlatform() => World.Current.Device.Platform switch
    {
        PlatformKind.Android => Platform.Android,
        PlatformKind.IPhone => Platform.iPhone,
        PlatformKind.IPad => Platform.iPad,
        PlatformKind.Windows => Platform.Windows,
        PlatformKind.Linux => Platform.Linux,
        PlatformKind.MacOS => Platform.MacOS,
        _ => Platform.Unknown,
    };
}
