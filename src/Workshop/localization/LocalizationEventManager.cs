using Workshop.Platform;

namespace Workshop.Localizing;

/// <summary>Announces a change of the text language. The handler list is replaced whole on (un)subscribe.</summary>
public static class LocalizationEventManager
{
    public static event Action<SystemLanguage>? onLanguageChangedEvent;

    public static void ThrowLanguageChangedEvent(SystemLanguage language) => onLanguageChangedEvent?.Invoke(language);

    internal static void ResetForTests() => onLanguageChangedEvent = null;
}
