using System.Diagnostics;
using System.Numerics;

namespace Workshop.Platform;

public enum PlatformKind { Android, IPhone, IPad, Windows, MacOS, Linux }

/// <summary>Facts about the device the game runs on; backends and the command line fill them in.</summary>
public sealed class DeviceInfo
{
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public float ScreenWidth => ScreenSize.X;
    public float ScreenHeight => ScreenSize.Y;
    public PlatformKind Platform { get; set; } = DetectPlatform();

    /// <summary>The device language by its platform name ("English", "Swedish", "ChineseSimplified").</summary>
    public string Language { get; set; } = DeviceLanguage.FromEnvironment();

    /// <summary>Today's date; tests set it.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;
    public DateTime Now => Clock();

    public bool InternetReachable { get; set; } = true;
    /// <summary>
    /// Development behaviour (developer shortcuts, extra checks). Only --dev turns it on: the
    /// configuration the game was compiled in does not, because the plain run command that
    /// players use compiles a Debug build, and a child at the keyboard must not rewrite progress.
    /// </summary>
    public bool IsDebugBuild { get; set; }

    /// <summary>An on-screen keyboard exists only on a device driven by touch.</summary>
    public bool HasOnScreenKeyboard { get; set; }

    public int QualityLevel { get; set; } = 2;

    /// <summary>Where progress and settings are kept, and the log, for the support facts (null: not in a file).</summary>
    public string? ProgressFile { get; set; }
    public string? LogFile { get; set; }

    public static PlatformKind DetectPlatform() =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows :
        OperatingSystem.IsMacOS() ? PlatformKind.MacOS :
        OperatingSystem.IsAndroid() ? PlatformKind.Android : PlatformKind.Linux;

    public bool IsDesktop => Platform is PlatformKind.Windows or PlatformKind.MacOS or PlatformKind.Linux;

    /// <summary>Opens an address in the system browser without a shell: the address is one argument.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"Quillhaven: refusing to open \"{url}\": not a web address.");
            return false;
        }
        if (UrlOpener is { } opener) return opener(uri.AbsoluteUri);
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true } :
                new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Quillhaven: cannot open {uri.Host}: {e.Message}");
            return false;
        }
    }

    /// <summary>Replaces the browser (tests and headless runs record addresses instead).</summary>
    public Func<string, bool>? UrlOpener { get; set; }
}
