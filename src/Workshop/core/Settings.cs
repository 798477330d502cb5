using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The game's fixed configuration and the settings the player can change (decoy parts, music,
/// language, prompts, captions). The changeable values belong to the current world's
/// <see cref="PlayerSettings"/>: read from the preference store once, when the persistent
/// controller is created, and afterwards changed only through the setters, which store the new
/// value at once.
/// </summary>
public static partial class Settings
{
    /// <summary>The game language; the names are stored and are the folder names of voice clips.</summary>
    public enum Language { en = 0, sv = 1, de = 2, fr = 3, es = 4, it = 5, kr = 6, ru = 7, br = 8, cn = 9, none = 10 }

    /// <summary>Which character presents inventions in the older invention-scene narrator.</summary>
    public enum InventionMode { Brommel = 0, Mossik = 1, None = 2 }

    public const bool MULTILINGUAL = true;
    public const bool ALLOW_VISUAL_HINTS = true;
    public const int NR_OF_INVENTIONS = 37;
    public const int NR_OF_BONUS_INVENTION_STAGES = 3;
    public const bool HAS_BONUS_INVENTION = true;
    public const bool DEFAULT_SETTING_ALLOW_FAKE_COMPONENTS = true;
    public const bool DEFAULT_SETTING_ALLOW_MUSIC = true;
    public const bool DEFAULT_SETTING_ALLOW_PROMPTS = true;
    public const bool DEFAULT_SETTING_SHOW_CAPTIONS = false;
    public const Language DEFAULT_SETTING_LANGUAGE = Language.none;
    public const string MENU_SCENE_NAME = "Menu";
    public const string CREDITS_SCENE_NAME = "Credits";
    public const string FINALE_SCENE_NAME = "Finale";
    public const bool MENU_MOVEMENT_USES_LERP = false;
    public const int NR_OF_INVENTIONS_COMPLETED_TO_UNLOCK_NEXT_PAGE = 4;
    public const float CHANGE_PAGE_TRANSITION_TIME = 1.0f;
    public static InventionMode gameMode { get => Player.gameMode; set => Player.gameMode = value; }
    public const float MUSIC_VOLUME_INVENTION = 0.25f;
    public const float MUSIC_VOLUME_FINALE_SPEECH = 0.35f;
    public const float MUSIC_VOLUME_MENU = 0.75f;

    /// <summary>The game language; never none once the stored settings were read.</summary>
    public static Language languageUsed { get => Player.languageUsed; set => Player.languageUsed = value; }
    public static bool allowFakeComponents { get => Player.allowFakeComponents; set => Player.allowFakeComponents = value; }
    public static bool allowMusic { get => Player.allowMusic; set => Player.allowMusic = value; }
    public static bool allowPrompts { get => Player.allowPrompts; set => Player.allowPrompts = value; }
    public static bool showCaptions { get => Player.showCaptions; set => Player.showCaptions = value; }

    /// <summary>The persistent controller; empty when an invention scene runs on its own.</summary>
    public static GameController? gameController => GameWorld.Current.Controller;

    private static PlayerSettings Player => GameWorld.Current.PlayerSettings;

    /// <summary>Resource paths of the object templates.</summary>
    public static class ResourceTemplates
    {
        public const string Backgrounds = "Backgrounds";
        public const string DiplomaWindow = "DiplomaWindow";
        public const string Arrow = "Arrow";
        public const string InventionIcon = "InventionIcon";
        public const string BonusInventionIcon = "BonusInventionIcon";
        public const string Navigator = "Navigator";
        public const string NavigatorMarker = "NavigatorMarker";
        public const string Brommel = "BrommelParent";
        public const string Mossik = "MossikParent";
        public const string Note = "Note";
    }

    public static class AudioClips
    {
        public const string buttonClicked = "sfx/Button_click";
    }

    private static PreferenceStore Store => World.Current.Preferences;

    /// <summary>Reads the player settings; once, when the persistent controller is created.</summary>
    public static void ReadStoredSettings()
    {
        InitializeAllowFakeComponentsSetting();
        InitializeLanguageSetting();
        InitializeAllowMusicSetting();
        allowPrompts = Store.GetInt(StoredKeys.PROMPTS, DEFAULT_SETTING_ALLOW_PROMPTS ? 1 : 0) == 1;
        showCaptions = Store.GetInt(StoredKeys.CAPTIONS, DEFAULT_SETTING_SHOW_CAPTIONS ? 1 : 0) == 1;
    }

    public static void InitializeAllowFakeComponentsSetting() =>
        allowFakeComponents = Store.GetInt(StoredKeys.ALLOW_FAKE_COMPONENTS, DEFAULT_SETTING_ALLOW_FAKE_COMPONENTS ? 1 : 0) == 1;

    public static void InitializeAllowMusicSetting() =>
        allowMusic = Store.GetInt(StoredKeys.ALLOW_MUSIC, DEFAULT_SETTING_ALLOW_MUSIC ? 1 : 0) == 1;

    /// <summary>
    /// A stored choice wins; without one the device language decides, and nothing is stored, so a
    /// later change of the device language still counts at the next start.
    /// </summary>
    public static void InitializeLanguageSetting()
    {
        var stored = Store.GetString(StoredKeys.LANGUAGE, DEFAULT_SETTING_LANGUAGE.ToString());
        var language = ParseLanguage(stored);
        if (language is null)
        {
            // The game only stores valid names; anything else is treated as no choice.
            Log.Warning($"Quillhaven: stored preference \"{StoredKeys.LANGUAGE}\" holds \"{stored}\", which is no language; the device language decides.");
            language = Language.none;
        }
        if (language != Language.none)
        {
            languageUsed = language.Value;
            return;
        }

        var code = GetSystemLocale();
        languageUsed = code switch
        {
            "sv" => Language.sv,
            "de" => Language.de,
            _ => Language.en,
        };
        if (MULTILINGUAL && code is "es" or "it" or "ru" or "br" or "kr" or "fr" or "cn")
            languageUsed = Enum.Parse<Language>(code);
    }

    public static void ToggleFakeComponentsSetting(bool newValue)
    {
        allowFakeComponents = newValue;
        Store.SetInt(StoredKeys.ALLOW_FAKE_COMPONENTS, newValue ? 1 : 0);
    }

    public static void ToggleMusic(bool newValue)
    {
        allowMusic = newValue;
        Store.SetInt(StoredKeys.ALLOW_MUSIC, newValue ? 1 : 0);
    }

    public static void TogglePrompts(bool newValue)
    {
        allowPrompts = newValue;
        Store.SetInt(StoredKeys.PROMPTS, newValue ? 1 : 0);
    }

    public static void ToggleCaptions(bool newValue)
    {
        showCaptions = newValue;
        Store.SetInt(StoredKeys.CAPTIONS, newValue ? 1 : 0);
    }

    public static void ChangeLanguageSetting(Language language)
    {
        Store.SetString(StoredKeys.LANGUAGE, language.ToString());
        languageUsed = language;
    }

    /// <summary>The device language as a voice-folder code, or null for a language without one.</summary>
    public static string? GetSystemLocale() => World.Current.Device.Language switch
    {
        "Chinese" => "cn",
        "English" => "en",
        "French" => "fr",
        "German" => "de",
        "Italian" => "it",
        "Japanese" => "ja",
        "Korean" => "kr",
        "Portuguese" => "br",
        "Russian" => "ru",
        "Spanish" => "es",
        "Swedish" => "sv",
        _ => null,
    };

    /// <summary>True for the three languages with recorded voice lines.</summary>
    public static bool LocalizedOverride() =>
        BaseComponentsSettings.languageUsed is BaseComponentsSettings.Language.en or BaseComponentsSettings.Language.sv or BaseComponentsSettings.Language.de;

    /// <summary>A language by its exact enumerator name; numbers and other spellings are no language.</summary>
    public static Language? ParseLanguage(string? name) =>
        name is not null && Enum.GetNames<Language>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<Language>(name) : null;
}
