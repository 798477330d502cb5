using Workshop.Audio;
using Workshop.Core;
using Workshop.Input;
using Workshop.Localizing;
using Workshop.Menu;
using Workshop.SettingsUi;

namespace Workshop.Tests.Harness;

/// <summary>The game's process-wide state, put back as a fresh start finds it. The only place tests reset it.</summary>
public static class StaticState
{
    public static void Reset()
    {
        Settings.ResetForTests();
        AppSettings.ResetForTests();
        GameEventManager.ResetForTests();
        WindowEventManager.ResetForTests();
        TouchManager.ResetForTests();
        ResetInputManager();
        TagMaster.Instance.Reset();
        GameController.ResetForTests();
        SceneManager.ResetForTests();
        Fade.ResetForTests();
        LoadLevelOnClick.ResetForTests();
        SuperWidescreenSupport.ResetForTests();
        PageManager.ResetForTests();
        AndroidBackButtonListener.ResetForTests();
        global::Workshop.Localizing.Localization.ResetForTests();
        LocalizationEventManager.ResetForTests();
        ParentalGate.ResetForTests();
        AdvancedAudioManager.ResetForTests();
        AudioManager.ResetForTests();
        SimpleAudioManager.ResetForTests();
    }

    /// <summary>Only the input manager, for a test that sets other statics before its scene starts.</summary>
    public static void ResetInputManager() => InputManager.ResetForTests();
}
