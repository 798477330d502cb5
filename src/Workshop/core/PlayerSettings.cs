namespace Workshop.Core;

/// <summary>
/// The settings the player can change, read from the preference store when the persistent
/// controller is created (<see cref="Settings.ReadStoredSettings"/>) and stored again by
/// <see cref="Settings"/>' setters. The shared components' language is derived from
/// <see cref="languageUsed"/>, never kept apart.
/// </summary>
public sealed class PlayerSettings
{
    public Settings.InventionMode gameMode = Settings.InventionMode.Mossik;

    /// <summary>Never none once the stored settings were read.</summary>
    public Settings.Language languageUsed = Settings.Language.en;
    public bool allowFakeComponents = Settings.DEFAULT_SETTING_ALLOW_FAKE_COMPONENTS;
    public bool allowMusic = Settings.DEFAULT_SETTING_ALLOW_MUSIC;
    public bool allowPrompts = Settings.DEFAULT_SETTING_ALLOW_PROMPTS;
    public bool showCaptions = Settings.DEFAULT_SETTING_SHOW_CAPTIONS;
}
