/*
 * Checks the newer settings window in the menu scene: its sliders, switches, reset pop-up and hold
 * on touches and the back key. Show and Hide call the window and then step the game, so that its
 * changes have taken effect before a test looks at them. Values are compared in up to three
 * places, namely the control on the window, the live setting or mixer level, and the stored
 * preference, because these change at different moments. Slider levels reach the store when the
 * window hides or the session ends, while switches are stored at the tap.
 */
using Workshop.Core;
using Workshop.Input;
using Workshop.SettingsUi;
using Workshop.Platform;

namespace Workshop.Tests.SettingsUi;

public class SettingsWindowTests : MenuSettingsFixture
{
    /// <summary>
    /// The menu's own source of touches, which the window turns off while it is shown and back on
    /// when it hides.
    /// </summary>
    private TouchListener Listener => World.Find("_GameController")!.GetComponent<TouchListener>()!;

    private float MixerLevel(string parameter)
    {
        // Fails on an unknown parameter name, so that a misspelt one is not mistaken for a level
        // of 0 dB.
        Assert.True(Window.masterMixer!.GetFloat(parameter, out var db));
        return db;
    }

    private void Show() { Window.Show(); Game.Step(2); }
    private void Hide() { Window.Hide(); Game.Step(1); }

    [Fact]
    public void While_shown_the_menu_gets_no_touches_and_the_window_has_the_back_key()
    {
        Assert.True(Listener.Enabled);
        Show();
        Assert.False(Listener.Enabled);
        // First in the list means first to get the back key; hiding has to take the window out
        // again, or it would go on receiving the key.
        Assert.Same(Window, AndroidBackButtonListener.Listener.Handlers[0]);

        Hide();
        Assert.True(Listener.Enabled);
        Assert.DoesNotContain(Window, AndroidBackButtonListener.Listener.Handlers);
    }

    [Fact]
    public void Showing_and_hiding_without_touching_anything_keeps_the_stored_levels()
    {
        // Hiding writes the slider values back. Unless both sliders were first set from the store,
        // a mere look at the window would overwrite the player's levels.
        World.Preferences.SetFloat("SFX_LEVEL_PPKEY", 0.3f);
        World.Preferences.SetFloat("MUSIC_LEVEL_PPKEY", 0.6f);
        Show();
        Assert.Equal(0.3f, Find<Slider>("SfxSlider").Value);
        Assert.Equal(0.6f, Find<Slider>("MusicSlider").Value);
        Hide();
        Assert.Equal(0.3f, World.Preferences.GetFloat("SFX_LEVEL_PPKEY"));
        Assert.Equal(0.6f, World.Preferences.GetFloat("MUSIC_LEVEL_PPKEY"));
    }

    /// <summary>
    /// The level is 20 * log10(value): 0.5 gives -6.0206 dB and 0.1 gives -20 dB. Zero has no
    /// finite logarithm, so it is expected at the fixed floor of -144 dB.
    /// </summary>
    [Theory]
    [InlineData("SfxSlider", "sfxLevel", "SFX_LEVEL_PPKEY", 0f, -144f)]
    [InlineData("MusicSlider", "musicLevel", "MUSIC_LEVEL_PPKEY", 0f, -144f)]
    [InlineData("MusicSlider", "musicLevel", "MUSIC_LEVEL_PPKEY", 0.5f, -6.0206f)]
    [InlineData("SfxSlider", "sfxLevel", "SFX_LEVEL_PPKEY", 0.1f, -20f)]
    public void A_slider_sets_the_mixer_in_decibels_at_once_and_is_stored_only_on_hide(string slider, string parameter, string key, float value, float db)
    {
        // Starts from 1, which none of the cases uses, so that the key reading 1 before Hide and
        // the new value after it shows when the write happens.
        World.Preferences.SetFloat(key, 1f);
        Show();
        Find<Slider>(slider).Value = value;
        Assert.Equal(db, MixerLevel(parameter), 3);
        Assert.Equal(1f, World.Preferences.GetFloat(key));

        Hide();
        Assert.Equal(value, World.Preferences.GetFloat(key));
        Assert.Equal(value, key == "SFX_LEVEL_PPKEY" ? SettingsWindow.GetStoredSfxLevel() : SettingsWindow.GetStoredMusicLevel());
    }

    [Fact]
    public void Levels_are_stored_when_the_game_ends_with_the_window_open()
    {
        Show();
        Find<Slider>("SfxSlider").Value = 0.25f;
        Find<Slider>("MusicSlider").Value = 0.5f;
        // Ends the session without Hide, so the levels have to be stored on this second way out
        // too.
        World.EndSession();
        Assert.Equal((0.25f, 0.5f), (World.Preferences.GetFloat("SFX_LEVEL_PPKEY"), World.Preferences.GetFloat("MUSIC_LEVEL_PPKEY")));
    }

    [Fact]
    public void Dragging_the_music_slider_to_its_left_end_silences_the_music_group()
    {
        Show();
        var rect = Find<UiRect>("MusicSlider").ScreenRect;
        // Five pixels beyond the left edge: the slider has to stop at 0 there, which gives exactly
        // -144 dB.
        var left = new System.Numerics.Vector2(rect.X - 5, rect.Center.Y);
        Game.Press(rect.Center);
        Game.MoveTo(left);
        Game.Release(left);
        Assert.Equal(-144f, MixerLevel("musicLevel"));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Stored_levels_are_read_clamped(float stored, float read)
    {
        World.Preferences.SetFloat("SFX_LEVEL_PPKEY", stored);
        Assert.Equal(read, SettingsWindow.GetStoredSfxLevel());
    }

    [Fact]
    public void The_music_switch_stops_the_menu_music_and_starts_it_again()
    {
        Show();
        // Started by hand so that the clip is known, and the last check can tell that the same
        // music came back.
        GameController.PlayMusic(Workshop.Narration.Sound.GetMusic("MenuMusic"));
        var music = GameController.musicAudioSource!;
        Assert.True(music.IsPlaying);

        Tap("MusicToggle");
        Assert.False(Settings.allowMusic);
        // The default of 1 makes a missing key fail here; only a stored 0 passes.
        Assert.Equal(0, World.Preferences.GetInt("ZK3_SETTING_AllowMusic", 1));
        Assert.False(music.IsPlaying);

        Tap("MusicToggle");
        Assert.True(Settings.allowMusic);
        Assert.True(music.IsPlaying);
        Assert.Equal("music/MenuMusic", music.Clip!.ResourcePath);
    }

    // Decoys and prompts start on, captions off; each tap is stored at once.
    [Theory]
    [InlineData("FakeObjectsToggle", "ZK3_SETTING_AllowFakeComponents", true)]
    [InlineData("PromptsToggle", "ZK3_SETTING_Prompts", true)]
    [InlineData("CaptionsToggle", "ZK3_SETTING_Captions", false)]
    public void The_decoy_prompt_and_caption_switches_are_stored_at_once(string toggle, string key, bool byDefault)
    {
        // Functions rather than values, because the setting is read again after the tap and once
        // more after the reload.
        Func<bool> setting = toggle switch
        {
            "FakeObjectsToggle" => () => Settings.allowFakeComponents,
            "PromptsToggle" => () => Settings.allowPrompts,
            _ => () => Settings.showCaptions,
        };
        Show();
        Assert.Equal(byDefault, Find<Toggle>(toggle).IsOn);
        Assert.Equal(byDefault, setting());
        Tap(toggle);
        Assert.Equal(!byDefault, setting());
        // The stored number is the flipped default: a switch that starts on is stored as 0, and
        // captions, which start off, as 1. A missing key would read -1.
        Assert.Equal(byDefault ? 0 : 1, World.Preferences.GetInt(key, -1));
        // Loads the settings from the store again, so a switch that changed only in memory would
        // fall back to its default and fail.
        Settings.ReadStoredSettings(); // the next start
        Assert.Equal(!byDefault, setting());
    }

    [Fact]
    public void A_stored_switch_shows_on_the_window_when_it_opens()
    {
        // Set before Show, since the window has to take its switch positions from the settings
        // when it opens.
        Settings.allowMusic = false;
        Settings.allowFakeComponents = false;
        Show();
        Assert.False(Find<Toggle>("MusicToggle").IsOn);
        Assert.False(Find<Toggle>("FakeObjectsToggle").IsOn);
    }

    /// <summary>
    /// Counts the pop-ups present in the scene, including one that is closing. The window's own
    /// reference is cleared as soon as closing begins, so the two can differ for a while.
    /// </summary>
    private int Popups => World.FindObjectsOfType<ConfirmPopup>().Count;

    [Fact]
    public void Reset_pressed_twice_opens_one_pop_up_and_cancel_removes_it_without_a_reset()
    {
        var resets = 0;
        WindowEventManager.Instance.ResetProgressEvent += () => resets++;
        Show();
        Tap("ResetButton");
        Tap("ResetButton");
        Assert.Equal(1, Popups);

        // Waits for the pop-up to settle before its button is tapped.
        Game.StepSeconds(0.6);
        Tap("D_PopupWindowDelete/Window/CancelButton");
        Assert.Null(Window.resetProgressConfirmPopup);
        Assert.Equal(1, Popups); // still shrinking
        Game.StepSeconds(0.6);
        Assert.Equal(0, Popups);
        Assert.Equal(0, resets);
    }

    [Fact]
    public void Confirming_raises_the_reset_once_and_removes_the_pop_up()
    {
        var resets = 0;
        WindowEventManager.Instance.ResetProgressEvent += () => resets++;
        Show();
        Tap("ResetButton");
        Game.StepSeconds(0.6);
        Tap("D_PopupWindowDelete/Window/ConfirmButton");
        // The pop-up is still there while it shrinks, so a second tap can reach the button; it
        // must not raise the reset again.
        Tap("D_PopupWindowDelete/Window/ConfirmButton"); // while it shrinks
        Game.StepSeconds(0.6);
        Assert.Equal(1, resets);
        Assert.Equal(0, Popups);
    }

    [Fact]
    public void The_back_key_cancels_the_pop_up_first_and_then_hides_the_window()
    {
        var resets = 0;
        WindowEventManager.Instance.ResetProgressEvent += () => resets++;
        Show();
        Tap("ResetButton");
        Game.Step(1);
        // The pop-up comes before the window: this press closes it and leaves the window active,
        // and the next one hides the window. Neither may count as a confirmation.
        Game.PressKey(Key.Escape);
        Assert.Null(Window.resetProgressConfirmPopup);
        Assert.True(Window.Object.ActiveSelf);

        Game.PressKey(Key.Escape);
        Assert.False(Window.Object.ActiveSelf);
        Assert.Equal(0, resets);
    }

    [Fact]
    public void A_second_pop_up_may_open_while_the_first_still_shrinks()
    {
        Show();
        Tap("ResetButton");
        Game.Step(1);
        // Called directly and with no frame between them, so the second pop-up is asked for before
        // the first has shrunk at all. The count goes from 2 to 1 once the first is gone.
        Window.CloseConfirmResetProgressPopup();
        Window.OnClickedResetProgressButton();
        Game.Step(1);
        Assert.Equal(2, Popups);
        Game.StepSeconds(0.6);
        Assert.Equal(1, Popups);
    }
}
