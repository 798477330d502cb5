using Workshop.Audio;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.SettingsUi;

/// <summary>
/// The grown-ups' panel of the menu: effect and music levels, music, decoy, prompt and caption
/// switches, the progress reset behind a confirmation, the privacy statement and the support
/// facts inside the game, and buttons to the maker's outside pages, each shown only when the app
/// settings give its address (the rest of the row closes up around them). Shown by activating its
/// object; while shown the menu gets no touches. Levels reach the mixer at once but are stored
/// when the window hides, or when the game ends with it open.
/// </summary>
public sealed class SettingsWindow : Component, IAndroidBackButtonHandler
{
    public const string RESET_POPUP_PATH = "D_PopupWindowDelete";
    public const string MENU_MUSIC = "MenuMusic";
    public const string SFX_LEVEL_PARAMETER = "sfxLevel";
    public const string MUSIC_LEVEL_PARAMETER = "musicLevel";

    public Mixer? masterMixer;
    public Slider? sfxSlider;
    public Slider? musicSlider;
    public Toggle? musicToggle;
    public Toggle? fakeObjectsToggle;
    public Toggle? promptsToggle;
    public Toggle? captionsToggle;
    public Button? resetProgressButton;
    public ConfirmPopup? resetProgressConfirmPopup;
    /// <summary>The row of page buttons, in order; the hidden ones leave no gap.</summary>
    public List<SceneObject> pageButtons = [];
    public SceneObject? rateButton;
    public SceneObject? webSiteButton;
    public SceneObject? socialButton;
    public const float PAGE_BUTTON_GAP = 12f;
    public const string sfxLevelPPKey = Settings.StoredKeys.SFX_LEVEL;
    public const string musicLevelPPKey = Settings.StoredKeys.MUSIC_LEVEL;
    private SceneObject? controller;

    public static float GetStoredSfxLevel() => Settings.StoredKeys.ReadLevel(World.Current.Preferences, sfxLevelPPKey);
    public static float GetStoredMusicLevel() => Settings.StoredKeys.ReadLevel(World.Current.Preferences, musicLevelPPKey);

    /// <summary>For the control that opens the window (the gear, behind its gate).</summary>
    public void Show() => Object.SetActive(true);

    /// <summary>For the window's close button; the same as the back key.</summary>
    public void Hide() => Object.SetActive(false);

    /// <summary>For the credits button: the window closes and the credits scene follows.</summary>
    public void OpenCredits()
    {
        Hide();
        if (GameController.sceneManager is { } manager) manager.GoToCredits();
        else Log.Warning($"Quillhaven: {Object.Path}: no scene manager to show the credits with.");
    }

    protected internal override void OnEnabled()
    {
        controller = World.Find(GameController.OBJECT_NAME);
        SetTouchListener(false);
        if (resetProgressButton is not null)
        {
            resetProgressButton.Clicked -= OnClickedResetProgressButton;
            resetProgressButton.Clicked += OnClickedResetProgressButton;
        }
        AndroidBackButtonListener.NotifyMe(this);
        World.Quitting -= SaveSettings;
        World.Quitting += SaveSettings;
        if (masterMixer is null) Log.Warning($"Quillhaven: {Object.Path}: SettingsWindow.masterMixer is not set; the level sliders are not heard.");
        if (musicToggle is not null) ShowValue(musicToggle, Settings.allowMusic, OnMusicToggleChanged);
        else Log.Info($"No Music Slider detected in SettingsWindow. (This may be intentional on old projects) [{Object.Path}]");
        if (fakeObjectsToggle is not null) ShowValue(fakeObjectsToggle, Settings.allowFakeComponents, OnFakeObjectsToggleChanged);
        if (promptsToggle is not null) ShowValue(promptsToggle, Settings.allowPrompts, OnPromptsToggleChanged);
        if (captionsToggle is not null) ShowValue(captionsToggle, Settings.showCaptions, OnCaptionsToggleChanged);
        if (sfxSlider is not null) ShowValue(sfxSlider, GetStoredSfxLevel(), OnSfxSliderChanged);
        if (musicSlider is not null) ShowValue(musicSlider, GetStoredMusicLevel(), OnMusicSliderChanged);
        ArrangePageButtons();
    }

    private void ArrangePageButtons()
    {
        rateButton?.SetActive(AppSettings.RateUsUrlFor(World.Device.Platform).Length > 0);
        webSiteButton?.SetActive(WebSiteUrl.Length > 0);
        socialButton?.SetActive(AppSettings.Instance.socialPageUrl.Length > 0);
        var shown = pageButtons.Where(b => b is { IsDestroyed: false, ActiveSelf: true })
            .Select(b => b.GetComponent<UiRect>()).OfType<UiRect>().ToList();
        if (shown.Count == 0 || shown[0].Object.Transform.Parent?.Object.GetComponent<UiRect>() is not { } row) return;
        // Centred in the row (its width in the buttons' units); a button's pivot is its left edge.
        var rowWidth = row.ScreenRect.Width * shown[0].SizeDelta.X / shown[0].ScreenRect.Width;
        var x = (rowWidth - shown.Sum(b => b.SizeDelta.X) - PAGE_BUTTON_GAP * (shown.Count - 1)) / 2;
        foreach (var button in shown)
        {
            button.AnchoredPosition = new System.Numerics.Vector2(x, button.AnchoredPosition.Y);
            x += button.SizeDelta.X + PAGE_BUTTON_GAP;
        }
    }

    protected internal override void OnDisabled()
    {
        SetTouchListener(true);
        AndroidBackButtonListener.RemoveMe(this);
        World.Quitting -= SaveSettings;
        SaveSettings();
    }

    private void SetTouchListener(bool on)
    {
        if (controller is { IsDestroyed: false } && controller.GetComponent<TouchListener>() is { } listener) listener.Enabled = on;
    }

    // A widget that has not come to life yet (the window's first showing) takes a value without
    // telling its listeners, so the change is passed on here, as a touch would.
    private static void ShowValue(Slider slider, float value, Action<float> changed)
    {
        var silent = !slider.Created;
        var differs = slider.Value != value;
        slider.Value = value;
        if (silent && differs) changed(slider.Value);
    }

    private static void ShowValue(Toggle toggle, bool value, Action<bool> changed)
    {
        var silent = !toggle.Created;
        var differs = toggle.IsOn != value;
        toggle.IsOn = value;
        if (silent && differs) changed(value);
    }

    public void SaveSettings()
    {
        Log.Info("Save Settings");
        var prefs = World.Preferences;
        if (sfxSlider is not null) prefs.SetFloat(sfxLevelPPKey, sfxSlider.Value);
        if (musicSlider is not null) prefs.SetFloat(musicLevelPPKey, musicSlider.Value);
    }

    public void OnSfxSliderChanged(float newValue) => SetLevel(SFX_LEVEL_PARAMETER, newValue);
    public void OnMusicSliderChanged(float newValue) => SetLevel(MUSIC_LEVEL_PARAMETER, newValue);

    private void SetLevel(string parameter, float linear)
    {
        if (masterMixer is null) return;
        if (!masterMixer.SetFloat(parameter, VolumeConverter.LinearToDecibel(linear)))
            Log.Warning($"Quillhaven: {Object.Path}: mixer {masterMixer.ResourcePath} exposes no parameter \"{parameter}\"");
    }

    public void OnMusicToggleChanged(bool newValue)
    {
        Settings.ToggleMusic(newValue);
        if (Settings.allowMusic) GameController.PlayMusic(Sound.GetMusic(MENU_MUSIC));
        else GameController.StopMusic();
    }

    public void OnFakeObjectsToggleChanged(bool newValue) => Settings.ToggleFakeComponentsSetting(newValue);

    /// <summary>The gentle wordless prompts in the inventions.</summary>
    public void OnPromptsToggleChanged(bool newValue) => Settings.TogglePrompts(newValue);

    /// <summary>Captions of what the narrator and the cat say.</summary>
    public void OnCaptionsToggleChanged(bool newValue) => Settings.ToggleCaptions(newValue);

    public void OnClickedResetProgressButton()
    {
        if (resetProgressConfirmPopup is not null) return;
        var popup = ConfirmPopup.Open(RESET_POPUP_PATH);
        if (popup is null) return;
        resetProgressConfirmPopup = popup;
        if (popup.confirmButton is not null) popup.confirmButton.Clicked += ResetProgress;
        if (popup.cancelButton is not null) popup.cancelButton.Clicked += CloseConfirmResetProgressPopup;
    }

    public void ResetProgress()
    {
        WindowEventManager.Instance.ThrowResetProgressEvent();
        CloseConfirmResetProgressPopup();
    }

    public void CloseConfirmResetProgressPopup()
    {
        resetProgressConfirmPopup?.CloseAndDestroy();
        resetProgressConfirmPopup = null;
    }

    public void HandleAndroidBackButton() => Object.SetActive(false);

    // ----- outside pages -----

    public void OpenFacebookPage() => Open(AppSettings.Instance.socialPageUrl);

    public void OpenSupportPage()
    {
        var query = "?app=" + Uri.EscapeDataString(AppSettings.GetAppIdForUrl() + "_" + World.Device.Platform) +
            "&lang=" + Uri.EscapeDataString(Localization.Instance.CurrentLanguage.ToString()) +
            "&scene=" + Uri.EscapeDataString(World.ActiveScene.Name);
        var url = AppSettings.Instance.supportUrl + query;
        Log.Info(url);
        Open(url);
    }

    public void OpenPrivacyPolicyPage() => Open(AppSettings.Instance.privacyPolicyUrl);

    /// <summary>The store page on a phone, the game's own page on a desktop; nothing where there is none.</summary>
    public void OpenRateUsPage()
    {
        var url = AppSettings.RateUsUrlFor(World.Device.Platform);
        if (url.Length > 0) Open(url);
    }

    public void OpenQuillhavenPage() => Open(WebSiteUrl);

    private static string WebSiteUrl =>
        Localization.Instance.CurrentLanguage == SystemLanguage.Swedish && AppSettings.Instance.webSiteUrlSwedish.Length > 0
            ? AppSettings.Instance.webSiteUrlSwedish
            : AppSettings.Instance.webSiteUrl;

    // ----- pages inside the game -----

    /// <summary>The privacy statement; its outside page's button only with an address.</summary>
    public InfoPopup? ShowPrivacy() => InfoPopup.Open(Text(LocalizationKeys.PrivacyPolicy), Text(LocalizationKeys.PrivacyStatement),
        AppSettings.Instance.privacyPolicyUrl.Length > 0 ? OpenPrivacyPolicyPage : null);

    /// <summary>The version and where progress and the log are kept; the support page's button only with an address.</summary>
    public InfoPopup? ShowSupport() => InfoPopup.Open(Text(LocalizationKeys.Support), SupportFacts(),
        AppSettings.Instance.supportUrl.Length > 0 ? OpenSupportPage : null);

    public string SupportFacts() => Text(LocalizationKeys.SupportFacts)
        .Replace("{version}", $"{GameVersion.Text} ({World.Device.Platform})", StringComparison.Ordinal)
        .Replace("{progress}", World.Device.ProgressFile ?? "-", StringComparison.Ordinal)
        .Replace("{log}", World.Device.LogFile ?? "-", StringComparison.Ordinal);

    private static string Text(LocalizationKeys key) => Localization.Instance.Localize(key) ?? key.ToString();

    private void Open(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning($"Quillhaven: {Object.Path}: an outside page has no address in \"{AppSettings.RESOURCE_PATH}\".");
            return;
        }
        World.Device.OpenUrl(url);
    }
}
