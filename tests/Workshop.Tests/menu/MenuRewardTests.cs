/*
 * Plays the way from the menu into an invention and back, and checks by game time what the rebuilt
 * menu does with the result: star, unlocking of the next page, slide to the bonus page, or medal.
 * Most tests store earlier completions with Open, call CompleteAndReturn and measure from the time
 * it returns. Sounds are judged from the Played list, which the base class fills after each frame,
 * so time has to be stepped before a sound can be found. The last test starts from full progress
 * instead and checks what a reset deletes and rebuilds.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

public class MenuRewardTests : MenuStage
{
    /// <summary>
    /// Has to match the clip's resource path exactly, since effects are recorded and compared by
    /// that path.
    /// </summary>
    private const string Pling = "sfx/AwardPling";

    /// <summary>
    /// Plays invention k from its page as a tap would start it, reports its completion, goes back
    /// to the menu and returns the game time of the rebuilt menu's first frame.
    /// </summary>
    private double CompleteAndReturn(int k)
    {
        // Integer division gives the page: 35 / 6 is 5, and 36 / 6 is 6, the bonus page.
        var page = k / PageManager.INVENTIONS_PER_PAGE;
        if (Menu.CurrentPageIndex != page)
        {
            Menu.ChangePageWithNavigator(page);
            Game.StepSeconds(1.2);
        }
        var menu = Menu;
        // Whether this is a first completion and whether it is the last one remaining are read
        // before the event below changes the stored progress. A stored value other than 1 counts
        // as not completed.
        GameController.sceneManager!.GoToInvention(k, page, menu.InventionStates[k] != 1, menu.IsLastRemainingInvention(k));
        // The completion is reported only after the menu's controller is gone. The second wait
        // ends as soon as a new controller is found, which makes that moment zero for the times in
        // the tests.
        Game.RunUntil(() => !HasMenu);
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        GameController.sceneManager.GoToMenu();
        Game.RunUntil(() => HasMenu);
        return Game.Now;
    }

    /// <summary>
    /// Icon searches the centre page only, so the invention's page must be the one shown.
    /// </summary>
    private SceneObject StarOf(string name) => Icon(name).FindChild("Star")!;

    [Fact]
    public void A_first_completion_shows_the_star_one_and_a_half_seconds_after_the_return_with_the_pling()
    {
        Open();
        var back = CompleteAndReturn(0);
        Assert.Contains(Game.Log.Lines, l => l.Text == "completedInventionIndex: 0");
        var star = StarOf("InventionSailor");
        // Stops just short of 1.5 seconds; the next step of 0.1 crosses it, so the star is caught
        // both hidden and shown.
        Game.StepSeconds(1.45);
        Assert.False(Active(star));
        Assert.False(PlayedSince(back, Pling));
        Game.StepSeconds(0.1);
        Assert.True(Active(star));
        var pling = Played.Single(p => p.At >= back && p.Clip == Pling).At - back;
        // Effects start on a frame, so up to two fixed steps of delay are accepted; the 1e-6 is
        // for rounding.
        Assert.InRange(pling, 1.5 - 1e-6, 1.5 + 2 * GameTime.FixedStep);
        Assert.NotEqual(Vector3.One, star.Transform.LocalScale); // the punch
        Game.StepSeconds(1.1);
        Assert.Equal(Vector3.One, star.Transform.LocalScale);
        Assert.Equal(1, World.Preferences.GetInt(Settings.StoredKeys.InventionCompleted(0)));
    }

    [Fact]
    public void A_replay_gives_no_star_sequence_and_no_unlock()
    {
        Open(0, 1, 2, 3);
        var back = CompleteAndReturn(3);
        Assert.True(Active(StarOf("InventionFrosty")));
        // Eight seconds outlast a whole unlock sequence, which gives input back after about 7.2,
        // so a late sound would be caught too.
        Game.StepSeconds(8);
        Assert.False(PlayedSince(back, Pling));
        Assert.False(PlayedSince(back, "sfx/Unlock"));
        Assert.True(Menu.IsAllowingPlayerInput);
    }

    [Fact]
    public void The_fourth_completion_on_a_page_opens_the_next_page_before_the_childs_eyes()
    {
        Open(0, 1, 2);
        var back = CompleteAndReturn(3);
        var next = Menu.RightPage!;
        // The locks are kept by reference because they lose their parent while they fly and could
        // not be found under their icons then.
        var locks = next.inventionSlots.Select(s => s!.FindChild("Lock")!).ToArray();
        Assert.False(Menu.IsAllowingPlayerInput);
        Assert.All(locks, l => Assert.True(Active(l))); // built open, its locks are shown again

        // Null means not seen yet, so only the first frame of each change is recorded.
        var opened = new double?[6];
        var thrown = new double?[6];
        var highest = new float[6];
        var inputBack = (double?)null;
        var wasOffScreen = new bool[6];
        // The latest lock may open at 4.8, is thrown at 5.0 and put away at 9.0, which leaves 0.3
        // seconds to spare.
        while (Game.Now - back < 9.3) // the last lock is put away 4 s after its throw
        {
            Game.Step();
            for (var i = 0; i < 6; i++)
            {
                if (opened[i] is null && locks[i].GetComponent<Sprite>()!.Element == "Unlock") opened[i] = Game.Now - back;
                // A missing parent marks the flight. Once the lock is back under its icon the
                // height is no longer followed.
                if (thrown[i] is null && locks[i].Transform.Parent is null) thrown[i] = Game.Now - back;
                if (thrown[i] is not null && locks[i].Transform.Parent is null)
                {
                    highest[i] = MathF.Max(highest[i], locks[i].Transform.Position.Y);
                    // The 60 units put the lock clearly below the lower edge, not just touching
                    // it.
                    if (locks[i].Transform.Position.Y < -Camera.HalfHeight - 60) wasOffScreen[i] = true;
                }
            }
            if (inputBack is null && Menu.IsAllowingPlayerInput) inputBack = Game.Now - back;
        }

        // The locks open one by one within 0.6 s of each other, about 4.2 s after the return.
        Assert.All(opened, t => Assert.InRange(t!.Value, 4.2 - 1e-6, 4.8 + 2 * GameTime.FixedStep));
        Assert.All(Enumerable.Range(0, 6), i => Assert.InRange(thrown[i]!.Value - opened[i]!.Value, 0.2 - 1e-6, 0.2 + 2 * GameTime.FixedStep));
        Assert.True(opened.Max() - opened.Min() <= 0.6);
        Assert.True(PlayedSince(back + 4.2, "sfx/Unlock"));
        // Thrown up and off the screen, then put back hidden under its icon.
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(wasOffScreen[i], $"lock {i} never fell off the screen"));
        Assert.All(locks, l => Assert.False(Active(l)));
        Assert.All(locks, l => Assert.NotNull(l.Transform.Parent));
        // The body must go when the lock is put back, or physics could keep moving a lock that
        // belongs to its icon.
        Assert.All(locks, l => Assert.Null(l.GetComponent<RigidBody>()));
        // Input comes back about 7.2 s after the return, on the same page.
        Assert.InRange(inputBack!.Value, 7.2 - 1e-6, 7.2 + 2 * GameTime.FixedStep);
        Assert.Equal(0, Menu.CurrentPageIndex);
        Assert.Equal(0f, Menu.PagesParent!.Transform.Position.X);
        // The slide there and back keeps the same page object, so the locks collected at the start
        // still belong to the page shown.
        Assert.Same(next, Menu.RightPage);
        Assert.True(Active(StarOf("InventionFrosty")));
    }

    [Fact]
    public void The_unlock_slides_to_the_next_page_and_back_while_the_marker_follows()
    {
        Open(0, 1, 2);
        var back = CompleteAndReturn(3);
        // The slide starts 2.7 seconds after the return and lasts one second; with 0.2 to settle
        // this is 3.9, still before the locks open at 4.2.
        Game.StepSeconds(2.7 + 1.0 + 0.2);
        Assert.Equal(-860f, Menu.PagesParent!.Transform.Position.X, 1);
        Assert.Equal(1, Menu.CurrentPageIndex);
        // The marker moves 56 units per page, from -168 on page 0 to -112 on page 1.
        Assert.Equal(-112f, Menu.NavigatorMarker!.Transform.Position.X, 1);
        // Steps only what is left until 7.3 seconds after the return, just past the moment when
        // input comes back.
        Game.StepSeconds(7.3 - (Game.Now - back));
        Assert.Equal(0f, Menu.PagesParent.Transform.Position.X, 1);
        Assert.Equal(-168f, Menu.NavigatorMarker.Transform.Position.X, 1);
    }

    /// <summary>
    /// With 0 to 3 stored page 1 is already open, so a fifth completion changes nothing. Invention
    /// 33 is the fourth on page 5, but the page after it needs all 36 completions, not four.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 4)] // the fifth on a page
    [InlineData(new[] { 30, 31, 32 }, 33)] // the fourth on page 5: the bonus page is next
    public void Completions_that_open_no_regular_page_give_only_the_star(int[] completed, int k)
    {
        Open(completed);
        var back = CompleteAndReturn(k);
        Game.StepSeconds(0.1);
        // Input is free almost at once here, whereas an unlock holds it for about seven seconds.
        Assert.True(Menu.IsAllowingPlayerInput);
        Game.StepSeconds(8);
        Assert.True(PlayedSince(back, Pling));
        Assert.False(PlayedSince(back, "sfx/Unlock"));
        Assert.Equal(k / 6, Menu.CurrentPageIndex);
    }

    [Fact]
    public void The_last_regular_invention_slides_the_menu_to_the_bonus_page_four_seconds_after_the_return()
    {
        Open(Range(0, 34));
        var back = CompleteAndReturn(35);
        Assert.Equal(7, DotCount);
        Game.StepSeconds(3.9);
        Assert.Equal(5, Menu.CurrentPageIndex);
        Assert.True(PlayedSince(back, Pling));
        // The log line marks the start of the slide, which gives its exact time; the page index
        // changes only later.
        Game.RunUntil(() => Game.Log.Lines.Any(l => l.Text == "targetPageIndex6 _currentPageIndex:5"));
        Assert.InRange(Game.Now - back, 4 - 1e-6, 4 + 2 * GameTime.FixedStep);
        Assert.False(Menu.IsAllowingPlayerInput);
        // Slightly longer than the slide, after which the bonus page is the centre and input is
        // free again.
        Game.StepSeconds(1.15);
        Assert.Equal(6, Menu.CurrentPageIndex);
        Assert.Equal("InventionFinale", Menu.CenterPage!.inventionSlots.Single()!.Name);
        Assert.True(Menu.IsAllowingPlayerInput);
    }

    [Fact]
    public void On_return_from_the_bonus_invention_the_medal_is_hidden_and_shown_after_one_and_a_half_seconds()
    {
        Open(Range(0, 35));
        var back = CompleteAndReturn(36);
        Assert.Equal(6, Menu.CurrentPageIndex);
        Assert.False(Active(Menu.Medal));
        // Crosses the 1.5 seconds after which the medal and its sound appear.
        Game.StepSeconds(1.55);
        Assert.True(Active(Menu.Medal));
        Assert.True(PlayedSince(back, Pling));
        // The medal opens the diploma; while it is shown the pages take no taps, and a tap on the sheet closes it.
        var start = Game.Now;
        Tap(Menu.Medal!);
        Assert.True(Menu.IsInPopup);
        Assert.True(PlayedSince(start, "sfx/Button_click"));
        Game.RunUntil(() => Menu.DiplomaWindowScript!.IsVisible, 2);
        // The tap on the medal must not also reach the bonus icon and start the invention.
        Assert.DoesNotContain(Game.Log.Lines, l => l.Text.Contains("InventionFinale and loading", StringComparison.Ordinal));
        Tap(Menu.DiplomaWindowScript!.Diploma!);
        // The popup state ends with the tap, while the sheet is still moving; visibility and the
        // fade plane are checked only after the transition.
        Assert.False(Menu.IsInPopup);
        Game.RunUntil(() => !Menu.DiplomaWindowScript!.IsTransitioning, 2);
        Assert.False(Menu.DiplomaWindowScript!.IsVisible);
        Assert.Null(Menu.DiplomaWindowScript.FadePlane);
        Assert.Equal(Settings.MENU_SCENE_NAME, World.ActiveScene.Name);
    }

    [Fact]
    public void A_progress_reset_deletes_the_keys_in_order_and_rebuilds_page_0_with_six_dots()
    {
        Open(Range(0, 35));
        // Gives each key the reset should delete a value, so that its deletion can be noticed. The
        // music setting is stored as well, to show that a reset leaves settings alone.
        foreach (var key in Settings.StoredKeys.ResetProgressKeys) World.Preferences.SetInt(key, 1);
        World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(36), 1);
        World.Preferences.SetInt(Settings.StoredKeys.ALLOW_MUSIC, 1);
        Menu.ChangePageWithNavigator(3);
        Game.StepSeconds(1.2);
        var deleted = new List<string>();
        // Subscribed after the values above are stored, so the list holds only the keys changed by
        // the reset.
        World.Preferences.Changed += deleted.Add;

        WindowEventManager.Instance.ThrowResetProgressEvent();
        Game.Step();

        // The order counts: completions 0 to 36 first, then the seven progress keys as listed.
        string[] expected =
        [
            .. Enumerable.Range(0, 37).Select(Settings.StoredKeys.InventionCompleted),
            "ZK3_FULL_CompletedBonus", "ZK3_FULL_CompletedInventions", "ZK3_FULL_GotDiploma", "ZK3_FULL_HeardCompletedBonus",
            "ZK3_FULL_HeardCompletedInventions", "ZK3_FULL_HeardFirstIntro", "ZK3_FULL_BonusProgress",
        ];
        Assert.Equal(expected, deleted);
        Assert.True(World.Preferences.HasKey(Settings.StoredKeys.ALLOW_MUSIC));
        Assert.Equal(0, Menu.CurrentPageIndex);
        Assert.Equal("Page0", Menu.CenterPage!.gameObj.Name);
        Assert.All(Menu.CenterPage.inventionSlots, s => Assert.False(Active(s!.FindChild("Star"))));
        Assert.All(Menu.RightPage!.inventionSlots, s => Assert.True(Active(s!.FindChild("Lock"))));
        Assert.False(Menu.HasMorePages(1, 5));
        Assert.Equal(6, DotCount);
        Assert.Single(World.AllObjects(), o => o.Name == "NavigatorContainer");
        Assert.Equal(-168f, Menu.NavigatorMarker!.Transform.Position.X);
        Assert.Single(World.AllObjects(), o => o.Name.StartsWith("Page", StringComparison.Ordinal) && o.Name == "Page0");
        // Only Page0 and Page1 may remain; pages left over from standing on page 3 would raise the
        // count.
        Assert.Equal(2, World.AllObjects().Count(o => o.Name is "Page0" or "Page1" or "Page2" or "Page3" or "Page4"));
    }
}
