/*
 * Runs the diploma window in its two homes. In the menu, OpenMenuWithDiploma unlocks the bonus,
 * sets the language and raises the change event, after which ShowDiploma or direct calls to Appear
 * and Disappear drive the window; in the finale, the scene itself opens it towards the end of the
 * narrator's speech. Appear and Disappear only start a transition and return whether they did, so
 * tests run the game until IsVisible or IsTransitioning changes. The title, lines, position and
 * fade plane are read from the live scene.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

/// <summary>
/// The diploma window of the shipped menu and finale: its title and lines in every language, the
/// open and close sequences and their refusals, what counts as a tap on the sheet, and the finale's
/// timing from the scene start to the diploma and back to the menu.
/// </summary>
public sealed class DiplomaWindowTests : MenuStage
{
    /// <summary>
    /// Exists only with the bonus unlocked, so read it after OpenMenuWithDiploma.
    /// </summary>
    private DiplomaWindow Diploma => Menu.DiplomaWindowScript!;

    private string Line(string child) => Menu.DiplomaWindowObject!.FindChild(child)!.GetComponent<TextMesh>()!.Text;

    /// <summary>The menu with the bonus unlocked, then the language chosen as the language picker does.</summary>
    private void OpenMenuWithDiploma(Settings.Language language = Settings.Language.en)
    {
        Open(Range(0, 36));
        Assert.NotNull(Menu.DiplomaWindowObject);
        // The language must be stored before the event is raised, since the window looks it up
        // when the event arrives.
        Settings.languageUsed = language;
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
    }

    private void ShowDiploma()
    {
        Assert.True(Diploma.Appear());
        Game.RunUntil(() => Diploma.IsVisible, 2);
    }

    [Fact]
    public void The_menu_creates_the_window_only_once_the_bonus_is_unlocked()
    {
        // Ends short of what unlocks the bonus, unlike the Range(0, 36) in OpenMenuWithDiploma.
        Open(Range(0, 34));
        Assert.Null(Menu.DiplomaWindowObject);
        Assert.Null(World.Find("DiplomaWindow"));
    }

    /// <summary>
    /// Spanish and Italian have their own three lines under the English title element. Korean,
    /// Russian and Chinese use the alternative title, which needs no separate lines.
    /// </summary>
    [Theory]
    // language, title element, whether the alternative title shows, the three lines (empty under the alternative title)
    [InlineData(Settings.Language.en, "Diploma_en", false, "Diploma for amazing inventiveness", "for", "Amazing\nInventiveness")]
    [InlineData(Settings.Language.sv, "Diploma_sv", false, "Diplom för otrolig uppfinnighet", "för", "Otrolig\nUppfinnighet")]
    [InlineData(Settings.Language.de, "Diploma_de", false, "Auszeichnung für unglaublichen Erfindungsreichtum", "für", "Unglaublichen\nErfindungsreichtum")]
    [InlineData(Settings.Language.fr, "Diploma_fr", false, "Diplôme de la superbe inventivité", "de la", "superbe\ninventivité")]
    [InlineData(Settings.Language.es, "Diploma_en", false, "Diploma de Inventiva Extraordinaria", "de", "Inventiva\nExtraordinaria")]
    [InlineData(Settings.Language.it, "Diploma_en", false, "Diploma di creatività fantastica", "di", "creatività\nfantastica")]
    // The built-in Portuguese line had a stray "t" ("criatividadet").
    [InlineData(Settings.Language.br, "Diploma_br", false, "Diploma por impressionante criatividade", "por", "impressionante\ncriatividade")]
    [InlineData(Settings.Language.kr, "Diploma_kr", true, "", "", "")]
    [InlineData(Settings.Language.ru, "Diploma_ru", true, "", "", "")]
    [InlineData(Settings.Language.cn, "Diploma_cn", true, "", "", "")]
    public void The_diploma_reads_in_every_language(Settings.Language language, string title, bool alternative, string text1, string text2, string text3)
    {
        OpenMenuWithDiploma(language);
        var window = Menu.DiplomaWindowObject!;
        Assert.Equal(!alternative, window.FindChild("DiplomaTitle")!.ActiveSelf);
        // Despite its name this child serves Russian and Chinese as well as Korean, and just one
        // of the two titles is shown at a time.
        Assert.Equal(alternative, window.FindChild("DiplomaTitleKR")!.ActiveSelf);
        Assert.Equal(title, Diploma.TitleElement);
        Assert.Equal((text1, text2, text3), (Line("Text1"), Line("Text2"), Line("Text3")));
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
    }

    [Fact]
    public void A_language_change_relocalizes_the_open_window_at_once()
    {
        OpenMenuWithDiploma(Settings.Language.sv);
        Settings.languageUsed = Settings.Language.ru;
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
        // No frame runs between the event and the check, so the window must be redone inside the
        // event call. Going to Russian and on to German covers lines being emptied and filled
        // again.
        Assert.Equal("Diploma_ru", Diploma.TitleElement);
        Assert.Equal("", Line("Text3"));
        Settings.languageUsed = Settings.Language.de;
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
        Assert.Equal("Diploma_de", Diploma.TitleElement);
        Assert.Equal("für", Line("Text2"));
    }

    [Fact]
    public void Opening_and_closing_are_refused_while_either_runs_and_the_plane_darkens_only_while_shown()
    {
        OpenMenuWithDiploma();
        var window = Menu.DiplomaWindowObject!;
        Assert.True(window.Transform.Position.X >= DiplomaWindow.OFF_SCREEN_X - 1);
        Assert.True(Diploma.Appear());
        // A refused call returns false and leaves the running transition alone: the window still
        // ends up visible.
        Assert.False(Diploma.Appear());
        Assert.False(Diploma.Disappear());
        Game.RunUntil(() => Diploma.IsVisible, 2);
        Assert.Equal(0f, window.Transform.Position.X, 2);
        Assert.Equal(DiplomaWindow.FADE_ALPHA, Diploma.FadePlane!.GetComponent<MeshQuad>()!.Color.A, 2);
        Assert.True(Diploma.Disappear());
        Assert.False(Diploma.Appear());
        Game.RunUntil(() => !Diploma.IsTransitioning, 2);
        Assert.False(Diploma.IsVisible);
        // The plane is removed with the closing, not merely made transparent, so neither the
        // property nor a search by name finds it.
        Assert.Null(Diploma.FadePlane);
        Assert.Null(World.Find(DiplomaWindow.FADE_PLANE_NAME));
    }

    [Fact]
    public void Only_a_short_touch_on_the_sheet_closes_the_shown_diploma()
    {
        OpenMenuWithDiploma();
        ShowDiploma();
        var closed = new List<SceneObject>();
        WindowEventManager.Instance.ClosedWindowEvent += closed.Add;
        var sheet = ScreenOf(Diploma.Diploma!);
        // Outside the sheet: nothing.
        Game.Tap(new Vector2(20, 20));
        // A touch that moves a tenth of the screen width is no tap.
        var far = World.Device.ScreenWidth * DiplomaWindow.TAP_THRESHOLD;
        // The move is the threshold itself, so the limit already counts as a drag.
        Game.Press(sheet);
        Game.MoveTo(sheet + new Vector2(far, 0));
        Game.Release(sheet + new Vector2(far, 0));
        Game.Step();
        Assert.Empty(closed);
        Assert.True(Diploma.IsVisible);
        Game.Tap(sheet);
        // The closed event comes as the closing starts, not when the window is gone.
        Assert.Equal([Menu.DiplomaWindowObject!], closed);
        Assert.True(Diploma.IsTransitioning);
    }

    [Fact]
    public void The_finale_brings_the_narrator_and_after_his_speech_the_diploma_whose_tap_leads_to_the_menu()
    {
        Game.Start(seed: 5);
        World.Scenes.LoadNow(Settings.FINALE_SCENE_NAME);
        Game.Step();
        var finale = World.FindObjectsOfType<FinaleLogic>().Single();
        var window = finale.DiplomaWindowScript!;
        Assert.False(window.usesFadeScreen);
        Assert.Equal(FinaleLogic.DiplomaParentPosition, window.Transform.Parent!.Position);
        var speech = Workshop.Narration.Sound.GetLocalized(Workshop.Narration.Sound.DIPLOMA_1)!.Length;
        // The diploma opens DIPLOMA_LEAD seconds before the speech ends; the checks 0.1 s before
        // and 0.1 s after this moment pin it down.
        var opensAt = FinaleLogic.SPEECH_DELAY + speech - FinaleLogic.DIPLOMA_LEAD;
        Game.StepSeconds(opensAt - 0.1);
        Assert.False(window.IsTransitioning || window.IsVisible);
        Game.StepSeconds(0.2);
        Assert.True(window.IsTransitioning);
        Game.RunUntil(() => window.IsVisible, 2);
        Assert.Equal(FinaleLogic.DiplomaParentPosition.Z, window.Transform.Position.Z, 3);
        Tap(window.Diploma!);
        Assert.Null(window.FadePlane);
        // The tap sets the music's target volume to zero at once, while the scene change waits for
        // RETURN_DELAY; the next checks look just before and just after it.
        Assert.Equal(0f, GameController.TargetMusicVolume);
        Game.StepSeconds(DiplomaWindow.RETURN_DELAY - 0.1);
        Assert.Equal(Settings.FINALE_SCENE_NAME, World.ActiveScene.Name);
        Game.RunUntil(() => World.ActiveScene.Name == Settings.MENU_SCENE_NAME, 2);
    }
}
