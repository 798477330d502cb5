using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>Announces a change of the text language. The handler list is replaced whole on (un)subscribe.</summary>
public static class LocalizationEventManager
{
    public static event Action<SystemLanguage>? onLanguageChangedEvent
    {
        add => GameWorld.Current.TextLanguageChanged += value;
        remove => GameWorld.Current.TextLanguageChanged -= value;
    }

    public static void ThrowLanguageChangedEvent(SystemLanguage language) => GameWorld.Current.TextLanguageChanged?.Invoke(language);

}
