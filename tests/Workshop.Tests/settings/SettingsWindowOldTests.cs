/*
 * Drives the older settings window inside the running menu scene and checks its effect on
 * Settings, the stored preferences, the music source and the active scene. Every test goes through
 * OpenOlder, which passes by way of the newer window, and then works on parts by name: Part finds
 * the object, ScreenPointOf turns it into a screen point, and Press and Release send that point to
 * the simulated finger. Time moves only as the game is stepped, at 60 frames a second, so an
 * animation or a hold has to be stepped through before its result can be read.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.SettingsUi;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.Tests.SettingsUi;

/// <summary>
/// The older settings window where the player finds it: in the real menu, opened from the newer
/// window behind the gate, and pressed through the real touch pipeline (the mouse as a finger).
/// </summary>
public sealed class SettingsWindowOldTests : MenuSettingsFixture
{
    /// <summary>
    /// Looked up again at each use. It is still found after the window has closed, because closing
    /// scales the window to zero and leaves it in the scene.
    /// </summary>
    private SettingsWindowOld Older => World.FindObjectOfType<SettingsWindowOld>()!;

    /// <summary>
    /// Searches only below the older window, since the newer one has parts with the same names,
    /// such as MusicToggle and ResetButton.
    /// </summary>
    private SceneObject Part(string name) => World.Find("SettingsWindowOld")!.FindChild(name)!;

    /// <summary>
    /// Pass false to act while the window is still scaling in. Otherwise the 24 frames outlast the
    /// 0.35 s animation, during which touches on the parts are ignored.
    /// </summary>
    private void OpenOlder(bool waitUntilIn = true)
    {
        OpenSettingsThroughTheGate();
        Tap("OlderSettingsButton");
        if (waitUntilIn) Game.Step(24); // 0.4 s: it has scaled in
    }

    private Vector2 ScreenPointOf(SceneObject obj)
    {
        // A touch has to hit the collider, whose centre can lie away from the object's own
        // position; the position serves only for objects without a box.
        var centre = obj.GetComponent<BoxCollider>()?.Bounds.Center ?? obj.Transform.Position;
        var p = World.MainCamera!.WorldToScreenPoint(centre);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The limits are those of a 1280 x 720 screen, and a point exactly on an edge counts as
    /// outside.
    /// </summary>
    private static bool OnScreen(Vector2 p) => p.X > 0 && p.X < 1280 && p.Y > 0 && p.Y < 720;

    private void Press(SceneObject obj) => Game.Press(ScreenPointOf(obj));
    private void Release(SceneObject obj) => Game.Release(ScreenPointOf(obj));

    private void TapPart(string name)
    {
        Press(Part(name));
        Release(Part(name));
    }

    /// <summary>
    /// The name of the sprite's element is how a switch or flag shows its state, for example
    /// SettingsToggleOn against SettingsToggleOff.
    /// </summary>
    private string? Picture(string name) => Part(name).GetComponent<Sprite>()!.Element;

    [Fact]
    public void It_opens_from_the_newer_window_over_a_darkened_menu_and_ignores_touches_while_it_scales_in()
    {
        OpenOlder(waitUntilIn: false);
        Assert.False(Window.Object.ActiveSelf);
        Game.Step(10); // 0.17 s of the 0.35 s
        // About half way through the animation this tap has to be lost, so the music setting is
        // still on; the same tap after the animation turns it off.
        TapPart("MusicToggle");
        Assert.True(Settings.allowMusic);
        Assert.False(Older.IsVisible);

        Game.Step(10);
        Assert.True(Older.IsVisible);
        Assert.Equal(Vector3.One, Older.Transform.LocalScale);
        Assert.Equal(0.85f, World.Find(SettingsWindowOld.FADE_PLANE_NAME)!.GetComponent<MeshQuad>()!.Color.A, 3);
        TapPart("MusicToggle");
        Assert.False(Settings.allowMusic);
    }

    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.0, true)]
    public void The_reset_resets_only_after_2_s_of_holding_and_without_waiting_for_the_release(double seconds, bool resets)
    {
        // A stored completion is the witness for the reset: it reads 0 once progress was cleared
        // and stays 1 when the hold was too short.
        World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(3), 1);
        OpenOlder();
        var raised = 0;
        WindowEventManager.Instance.ResetProgressEvent += () => raised++;
        var button = Part("ResetButton");

        Press(button);
        if (resets)
        {
            // Still held: at 1.97 s nothing yet, by one frame after 2 s the reset, and no second one.
            Game.StepSeconds(seconds - 2 * GameTime.FixedStep);
            Assert.Equal(0, raised);
            Game.Step(2);
            Assert.Equal(1, raised);
            Assert.Equal(0, World.Preferences.GetInt(Settings.StoredKeys.InventionCompleted(3)));
            // Half a second more with the finger down. A reset that repeated itself would raise
            // the count above the 1 expected after the release.
            Game.Step(30);
        }
        else
        {
            // 1.9 s less one frame is 1.883 s, which leaves seven frames for the release before
            // the 2 s are up. A held button is drawn at 0.9 of its size.
            Game.StepSeconds(seconds - GameTime.FixedStep);
            Assert.Equal(new Vector3(0.9f), button.Transform.LocalScale);
        }
        Release(button);
        // Gives the button time to grow back to full size. The checks after it hold for both
        // cases: letting go must clear the hold and its timer whether or not the reset came.
        Game.Step(40);
        Assert.Equal(resets ? 1 : 0, raised);
        Assert.Equal(resets ? 0 : 1, World.Preferences.GetInt(Settings.StoredKeys.InventionCompleted(3)));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.False(Older.IsHoldingReset);
        Assert.Equal(0f, Older.ChildLockTime);
    }

    [Fact]
    public void The_music_switch_tapped_twice_returns_setting_picture_store_and_music_to_where_they_were()
    {
        OpenOlder();
        var music = GameController.musicAudioSource!;
        Assert.True(music.IsPlaying);
        Assert.Equal("SettingsToggleOn", Picture("MusicToggle"));

        TapPart("MusicToggle");
        // The default of -1 tells a stored 0 from a key that was never written, which a default of
        // 0 would hide.
        Assert.Equal((false, 0, "SettingsToggleOff", false), (Settings.allowMusic, World.Preferences.GetInt(Settings.StoredKeys.ALLOW_MUSIC, -1), Picture("MusicToggle"), music.IsPlaying));

        TapPart("MusicToggle");
        Assert.Equal((true, 1, "SettingsToggleOn", true), (Settings.allowMusic, World.Preferences.GetInt(Settings.StoredKeys.ALLOW_MUSIC, -1), Picture("MusicToggle"), music.IsPlaying));
        Assert.Equal(Sound.GetMusic(SettingsWindow.MENU_MUSIC), music.Clip);
    }

    [Fact]
    public void A_flag_tapped_twice_stores_the_language_again_and_announces_it_again()
    {
        OpenOlder();
        var announced = 0;
        WindowEventManager.Instance.ChangedLanguageEvent += () => announced++;

        TapPart("FlagSE");
        Assert.Equal((1, "sv", "SettingsFlagSEActive", "SettingsFlagEN"), (announced, World.Preferences.GetString(Settings.StoredKeys.LANGUAGE), Picture("FlagSE"), Picture("FlagEN")));
        Assert.Equal("Välj språk", Part("ChooseLanguageText").GetComponent<TextMesh>()!.Text);

        // With the key gone, the "sv" read after the second tap can only come from a new write, so
        // a tap on the flag already chosen may not be skipped as no change.
        World.Preferences.DeleteKey(Settings.StoredKeys.LANGUAGE);
        TapPart("FlagSE");
        Assert.Equal((2, "sv"), (announced, World.Preferences.GetString(Settings.StoredKeys.LANGUAGE)));
    }

    [Fact]
    public void The_two_windows_never_disagree_about_the_language_the_decoys_or_the_music()
    {
        OpenOlder();
        TapPart("FlagDE");
        TapPart("FakeObjectsToggle");
        Assert.Equal((false, 0), (Settings.allowFakeComponents, World.Preferences.GetInt(Settings.StoredKeys.ALLOW_FAKE_COMPONENTS, -1)));
        Assert.Equal(("German", Settings.Language.de), (World.Preferences.GetString(Settings.StoredKeys.LOCALIZATION), Settings.languageUsed));
        TapPart("ExitButton");
        Game.Step(30);

        // The newer window shows what the older one chose, and changes it back.
        Window.Show();
        // The switches and flags of the newer window are read only after it has had two frames to
        // run.
        Game.Step(2);
        Assert.False(Find<Toggle>("FakeObjectsToggle").IsOn);
        Assert.True(Find<Toggle>("Flags/German").IsOn);
        Assert.False(Find<Toggle>("Flags/English").IsOn);
        // The older window left the music on, so this tap turns it off. The decoys stay off from
        // before, which is why both switches are expected to show SettingsToggleOff when the older
        // window opens again.
        Tap("MusicToggle");
        Tap("Flags/Italian");
        Window.Hide();
        Game.Step(2);

        World.FindObjectOfType<SettingsWindowOldOpener>()!.Open();
        Game.Step(24);
        Assert.Equal(("SettingsToggleOff", "SettingsToggleOff", "SettingsFlagITActive", "SettingsFlagDE"), (Picture("MusicToggle"), Picture("FakeObjectsToggle"), Picture("FlagIT"), Picture("FlagDE")));
        Assert.Equal(Localized.GetLocalized(Localized.SETTINGS_MUSIC), Part("MusicText").GetComponent<TextMesh>()!.Text);
        // The comparison with the lookup would also pass if both sides had stayed in another
        // language; the literal word proves that the text is Italian.
        Assert.Equal("Musica", Part("MusicText").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void While_it_is_open_a_tap_on_an_invention_behind_it_does_not_start_the_invention()
    {
        OpenOlder();
        var camera = World.MainCamera!;
        // Picks an icon whose centre is on the screen and is the first thing a ray from the camera
        // hits there. An icon hidden behind another collider would not start either way, and the
        // test would prove nothing.
        var icon = World.FindObjectsOfType<BoxCollider>().Select(c => c.Object)
            .FirstOrDefault(o => o.Name.StartsWith("Invention", StringComparison.Ordinal) && OnScreen(ScreenPointOf(o))
                && Physics.Raycast(World, camera.ScreenPointToRay(new Vector3(ScreenPointOf(o), 0)), out var hit, camera.FarClip) && hit.Object == o);
        Assert.NotNull(icon);
        Press(icon);
        Release(icon);
        Game.Step(90);
        Assert.Equal("Menu", World.ActiveScene.Name);

        TapPart("ExitButton");
        Game.Step(30);
        Assert.False(World.FindObjectOfType<SettingsWindowOldOpener>()!.blocker!.ActiveInHierarchy);
        // Closing removes the dark plane altogether, while the window itself remains at scale
        // zero.
        Assert.Null(World.Find(SettingsWindowOld.FADE_PLANE_NAME));
        Assert.Equal(Vector3.Zero, Older.Transform.LocalScale);
        // The same press on the same icon now has to leave the menu, which shows that the open
        // window was what held it back before.
        Press(icon);
        Release(icon);
        Game.Step(90);
        Assert.NotEqual("Menu", World.ActiveScene.Name);
    }

    [Fact]
    public void The_information_button_leads_to_the_credits_and_the_exit_button_tells_the_menu_the_window_closed()
    {
        OpenOlder();
        SceneObject? closed = null;
        WindowEventManager.Instance.ClosedWindowEvent += w => closed = w;
        TapPart("ExitButton");
        // Checked before any further stepping: the event comes with the tap and does not wait for
        // the window to finish shrinking.
        Assert.Equal(World.Find("SettingsWindowOld"), closed);

        Game.Step(30);
        // Opened directly through the opener, without another trip through the newer window.
        World.FindObjectOfType<SettingsWindowOldOpener>()!.Open();
        Game.Step(24);
        TapPart("InfoButton");
        Game.Step(60);
        Assert.Equal(Settings.CREDITS_SCENE_NAME, World.ActiveScene.Name);
    }
}
