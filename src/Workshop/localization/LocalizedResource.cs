/*
 * Keeps at most one instance of a template under its object: OnFirstFrame makes the first and
 * listens for language changes, and UpdateLocalization replaces it until OnDestroyed stops
 * listening.
 */
using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>
/// Puts the template made for the current text language under its object
/// (<c>resourcePath + resourcePrefix + language name</c>) and swaps it on each language change.
/// </summary>
public sealed class LocalizedResource : Component
{
    public string resourcePath = "";
    public string resourcePrefix = "";
    private SceneObject? _resourceInstance;
    private bool _subscribed;

    public SceneObject? ResourceInstance => _resourceInstance;

    protected internal override void OnFirstFrame()
    {
        UpdateLocalization();
        LocalizationEventManager.onLanguageChangedEvent += OnLanguageChanged;
        _subscribed = true;
    }

    public void UpdateLocalization()
    {
        // The old instance goes before the new template is looked up, so a missing template leaves
        // the place empty rather than in the former language.
        if (_resourceInstance is not null) World.DestroyImmediate(_resourceInstance);
        _resourceInstance = null;
        // The parts are joined without a separator: "Titles/", "Title_" and Swedish give
        // "Titles/Title_Swedish".
        var path = resourcePath + resourcePrefix + Localization.Instance.CurrentLanguage;
        var template = World.Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Warning($"Quillhaven: {Object.Path}: no template \"{path}\" for the text language.");
            return;
        }
        _resourceInstance = World.Instantiate(template, Transform);
    }

    private void OnLanguageChanged(SystemLanguage language)
    {
        // An event call already under way can still reach a handler removed meanwhile, and a
        // destroyed component must not create a new instance.
        if (!IsDestroyed) UpdateLocalization();
    }

    protected internal override void OnDestroyed()
    {
        if (_subscribed) LocalizationEventManager.onLanguageChangedEvent -= OnLanguageChanged;
        _subscribed = false;
    }
}
