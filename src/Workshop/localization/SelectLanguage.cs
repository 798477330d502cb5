using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>
/// The language flags of the settings window: a toggle group whose toggles are named after the
/// platform language they stand for. Choosing a flag changes the text language and the game
/// language together and tells both hubs.
/// </summary>
public sealed class SelectLanguage : Component
{
    public const string LOGO_OBJECT_NAME = "NewLogo";

    public ToggleGroup? group;
    public SceneObject? localizedLogo;
    public List<UiCall> _onChangedLanguage = [];
    private bool _isStared;

    protected internal override void OnFirstFrame()
    {
        localizedLogo = World.Find(LOGO_OBJECT_NAME);
        if (group is null)
        {
            Log.Warning($"Quillhaven: {Object.Path}: SelectLanguage has no toggle group.");
        }
        else ShowCurrentLanguage(group);
        _isStared = true;
    }

    // The older settings window can change the language while this one is hidden.
    protected internal override void OnEnabled()
    {
        if (_isStared && group is not null) ShowCurrentLanguage(group);
    }

    private static void ShowCurrentLanguage(ToggleGroup group)
    {
        foreach (var toggle in group.Toggles.ToArray())
            if (toggle.IsOn) toggle.IsOn = false;
        var current = Localization.Instance.CurrentLanguage.ToString();
        foreach (var toggle in group.Toggles.ToArray())
            if (toggle.Name == current) toggle.IsOn = true;
    }

    /// <summary>Bound to the value change of every flag.</summary>
    public void OnChangedLanguageFlag(bool isOn)
    {
        if (!_isStared || !isOn || group is null) return;
        var flag = group.ActiveToggles().FirstOrDefault();
        if (flag is null) return;
        Log.Info(flag.Name);
        if (!Enum.TryParse<SystemLanguage>(flag.Name, false, out var language) || !Enum.IsDefined(language))
        {
            Log.Warning($"Quillhaven: flag {flag.Object.Path} is named \"{flag.Name}\", which is no platform language.");
            return;
        }
        if (language == Localization.Instance.CurrentLanguage) return;
        Localization.Instance.SetLanguage(language);
        UiCall.InvokeAll(_onChangedLanguage, null);
        Settings.ChangeLanguageSetting(GameLanguageFor(language));
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
        localizedLogo?.GetComponent<LocalizeBrommelLogo>()?.SetLocalizedBrommelLogo();
    }

    /// <summary>The game language (voices, built-in tables) that goes with a text language.</summary>
    public static Settings.Language GameLanguageFor(SystemLanguage language) => language switch
    {
        SystemLanguage.English => Settings.Language.en,
        SystemLanguage.Swedish => Settings.Language.sv,
        SystemLanguage.German => Settings.Language.de,
        SystemLanguage.French => Settings.Language.fr,
        SystemLanguage.Spanish => Settings.Language.es,
        SystemLanguage.Italian => Settings.Language.it,
        SystemLanguage.Korean => Settings.Language.kr,
        SystemLanguage.Russian => Settings.Language.ru,
        SystemLanguage.Portuguese => Settings.Language.br,
        SystemLanguage.ChineseSimplified => Settings.Language.cn,
        _ => Settings.Language.en,
    };

    /// <summary>The text language that goes with a game language; the other way round from <see cref="GameLanguageFor"/>.</summary>
    public static SystemLanguage TextLanguageFor(Settings.Language language) => language switch
    {
        Settings.Language.sv => SystemLanguage.Swedish,
        Settings.Language.de => SystemLanguage.German,
        Settings.Language.fr => SystemLanguage.French,
        Settings.Language.es => SystemLanguage.Spanish,
        Settings.Language.it => SystemLanguage.Italian,
        Settings.Language.kr => SystemLanguage.Korean,
        Settings.Language.ru => SystemLanguage.Russian,
        Settings.Language.br => SystemLanguage.Portuguese,
        Settings.Language.cn => SystemLanguage.ChineseSimplified,
        _ => SystemLanguage.English,
    };
}
