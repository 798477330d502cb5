/*
 * Fetches the UiText of its object when enabled, fills it on the first frame through Localization,
 * then refills it at each language event until destroyed.
 */
using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>Shows the text of a key in the current text language and follows every language change.</summary>
public sealed class LocalizeUIText : Component
{
    public string localizationKey = "INVALID";
    private UiText? _text;
    private bool _subscribed;

    public UiText? Text => _text;

    protected internal override void OnEnabled() => _text = GetComponent<UiText>();

    protected internal override void OnFirstFrame()
    {
        // Without a UiText there is nothing to fill, so the component removes itself before it
        // subscribes.
        if (_text is null)
        {
            Log.Error($"text null! [{Object.Path}]");
            World.DestroyImmediate(this);
            return;
        }
        UpdateLocalization();
        LocalizationEventManager.onLanguageChangedEvent += OnLanguageChanged;
        _subscribed = true;
    }

    public void UpdateLocalization()
    {
        if (_text is not null) _text.LocalizeText(Localization.Instance.Localize(localizationKey));
    }

    private void OnLanguageChanged(SystemLanguage language) => UpdateLocalization();

    protected internal override void OnDestroyed()
    {
        // The event holds a reference to this component, so it is let go here; _subscribed is
        // still false when OnFirstFrame never got that far.
        if (_subscribed) LocalizationEventManager.onLanguageChangedEvent -= OnLanguageChanged;
        _subscribed = false;
    }
}
