/*
 * Checks how the flags in the settings window choose a language: which flag is lit at the start,
 * what a tap changes and stores, and that each flag has its text file and logo. The fixture loads
 * the menu with an English device, so English is the language the tests start from. A choice goes
 * from the tapped toggle to the text language, the game language, two stored preferences and two
 * separate events, and the tests listen at these ends. Listeners are attached just before the step
 * under test, so only its own events are counted.
 */
using Workshop.Core;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.Tests.SettingsUi;

public class LanguagePickerTests : MenuSettingsFixture
{
    /// <summary>
    /// The last three rows are languages without a game language of their own; they fall back to
    /// English. Plain Chinese and Traditional Chinese do so too, as only Simplified Chinese maps to
    /// cn.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, Settings.Language.en)]
    [InlineData(SystemLanguage.Swedish, Settings.Language.sv)]
    [InlineData(SystemLanguage.German, Settings.Language.de)]
    [InlineData(SystemLanguage.French, Settings.Language.fr)]
    [InlineData(SystemLanguage.Spanish, Settings.Language.es)]
    [InlineData(SystemLanguage.Italian, Settings.Language.it)]
    [InlineData(SystemLanguage.Korean, Settings.Language.kr)]
    [InlineData(SystemLanguage.Russian, Settings.Language.ru)]
    [InlineData(SystemLanguage.Portuguese, Settings.Language.br)]
    [InlineData(SystemLanguage.ChineseSimplified, Settings.Language.cn)]
    [InlineData(SystemLanguage.Japanese, Settings.Language.en)]
    [InlineData(SystemLanguage.ChineseTraditional, Settings.Language.en)]
    [InlineData(SystemLanguage.Chinese, Settings.Language.en)]
    public void Each_text_language_brings_its_game_language(SystemLanguage text, Settings.Language game) =>
        Assert.Equal(game, SelectLanguage.GameLanguageFor(text));

    private void ShowWindow()
    {
        Window.Show();
        Game.Step(2);
    }

    [Fact]
    public void Set_up_lights_the_current_language_only_and_changes_nothing()
    {
        var heard = 0;
        WindowEventManager.Instance.ChangedLanguageEvent += () => heard++;
        // Loading the menu has already run, so the key is removed here; if it exists at the end,
        // showing the window wrote it.
        World.Preferences.DeleteKey("ZK3_SETTING_Language");
        ShowWindow();

        var group = Find<ToggleGroup>("Flags");
        Assert.Equal(["English"], group.ActiveToggles().Select(t => t.Name));
        Assert.Equal(0, heard);
        Assert.False(World.Preferences.HasKey("ZK3_SETTING_Language"));
    }

    [Fact]
    public void Choosing_Swedish_changes_texts_game_language_stores_both_and_tells_every_listener()
    {
        ShowWindow();
        var hub = 0;
        var texts = new List<SystemLanguage>();
        WindowEventManager.Instance.ChangedLanguageEvent += () => hub++;
        LocalizationEventManager.onLanguageChangedEvent += texts.Add;

        Tap("Flags/Swedish");

        Assert.Equal(SystemLanguage.Swedish, Localization.Instance.CurrentLanguage);
        Assert.Equal(Settings.Language.sv, Settings.languageUsed);
        // The two keys hold different forms of the choice: the short game language code in one and
        // the full name of the text language in the other.
        Assert.Equal("sv", World.Preferences.GetString("ZK3_SETTING_Language"));
        Assert.Equal("Swedish", World.Preferences.GetString("BC2_LOCALIZATION"));
        Assert.Equal(1, hub);
        Assert.Equal([SystemLanguage.Swedish], texts);
        Assert.Equal("Inställningar", Find<UiText>("Panel/Header").Text);
        var logo = World.FindByPathSuffix("NewLogo")!;
        Assert.Equal(["Logo_Swedish"], logo.Transform.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name));
    }

    [Fact]
    public void Choosing_the_flag_already_active_changes_and_stores_nothing()
    {
        ShowWindow();
        World.Preferences.DeleteKey("ZK3_SETTING_Language");
        World.Preferences.DeleteKey("BC2_LOCALIZATION");
        var hub = 0;
        WindowEventManager.Instance.ChangedLanguageEvent += () => hub++;

        Tap("Flags/English");
        // Calls the handler directly as well, since the tap on a lit flag may not raise a toggle
        // event. The handler itself has to notice that the language is unchanged.
        Find<SelectLanguage>("Flags").OnChangedLanguageFlag(true);

        Assert.Equal(0, hub);
        Assert.False(World.Preferences.HasKey("ZK3_SETTING_Language"));
        Assert.False(World.Preferences.HasKey("BC2_LOCALIZATION"));
    }

    [Fact]
    public void Every_flag_of_the_window_is_a_language_with_a_text_file_and_a_logo()
    {
        ShowWindow();
        var flags = Find<ToggleGroup>("Flags").Toggles.Select(t => t.Name).ToArray();
        Assert.Equal(10, flags.Length);
        // The toggle's object name is the link between the parts: it must parse as a
        // SystemLanguage, name the folder of the strings and end the name of the logo object.
        // Renaming a flag means renaming all of these.
        foreach (var name in flags)
        {
            Assert.True(Enum.TryParse<SystemLanguage>(name, out _), name);
            Assert.NotNull(World.Resources.Load<TextAsset>($"Localization/Quillhaven/{name}/strings"));
            Assert.NotNull(World.FindByPathSuffix("NewLogo/Logo_" + name));
        }
    }
}
