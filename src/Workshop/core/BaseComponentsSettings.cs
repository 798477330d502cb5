namespace Workshop.Core;

/// <summary>
/// Settings of the shared components: the logo scene and the game language in the shared
/// components' own enumeration, read through from <see cref="Settings.languageUsed"/> by name,
/// never by number, so the two cannot differ.
/// </summary>
public static class BaseComponentsSettings
{
    public enum Language { none = 0, en = 1, sv = 2, de = 3, kr = 4, cn = 5, jp = 6, fr = 7, es = 8, it = 9, ru = 10, br = 11 }

    public const string logoScene = "Logo";

    public static Language languageUsed => FromGameLanguage(Settings.languageUsed);

    /// <summary>The value of the same name; every game language has one.</summary>
    public static Language FromGameLanguage(Settings.Language language) => Enum.Parse<Language>(language.ToString());

    public static AppSettings.Platform DetectPlatform() => AppSettings.DetectPlatform();
}
