/*
 * Plays the shipped menu by touch, key and drag and checks where it leads: to pages, inventions,
 * the placeholder or the narrator. Open builds the menu with a list of completed inventions, which
 * decides what is locked; tests then tap, drag or call ChangePageWithNavigator and step the game
 * past the animation. A page change takes about 1.1 s, during which IsAllowingPlayerInput is
 * false, so tests wait longer than that before the next touch. At rest the pages' parent is at X 0
 * and the current page is CenterPage.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

public class MenuNavigationTests : MenuStage
{
    private const string Click = "sfx/Button_click";
    /// <summary>
    /// How far the pages are dragged or slid from rest. It is 0 again after a page change too,
    /// because the pages are then rearranged around the new centre page.
    /// </summary>
    private float PagesX => Menu.PagesParent!.Transform.Position.X;

    /// <summary>The shortest signed turn from one angle to another, in degrees.</summary>
    private static float DeltaAngle(float from, float to) => ((to - from) % 360 + 540) % 360 - 180;

    [Theory]
    // what is tapped, the page shown 1.2 s later, whether the click sounds
    [InlineData("ArrowRight", 1, false)]
    [InlineData("Navigator3", 3, true)]
    [InlineData("Navigator0", 0, false)]
    [InlineData("board", 0, false)]
    public void A_tap_goes_to_the_first_rule_that_names_what_it_hit(string target, int page, bool clicks)
    {
        Open();
        var start = Game.Now;
        if (target == "board") Game.Tap(BoardPoint);
        else Tap(World.Find(target)!);
        Game.StepSeconds(1.2);
        Assert.Equal(page, Menu.CurrentPageIndex);
        Assert.Equal($"Page{page}", Menu.CenterPage!.gameObj.Name);
        Assert.Equal(clicks, PlayedSince(start, Click));
        Assert.Equal(0f, PagesX);
        Assert.True(Menu.IsAllowingPlayerInput);
    }

    [Fact]
    public void An_arrow_slides_with_ease_in_out_sine_and_the_next_swipe_uses_ease_out_sine_again()
    {
        Open();
        Tap(World.Find("ArrowRight")!);
        // The arrow's own easing lasts only for its slide; the one for swipes is back once the
        // slide is over.
        Assert.Equal(Ease.EaseInOutSine, Menu.EaseType);
        Assert.False(Menu.IsAllowingPlayerInput);
        Game.StepSeconds(1.2);
        Assert.Equal(Ease.EaseOutSine, Menu.EaseType);
        Assert.Equal(["Page0", "Page1", "Page2"], new[] { Menu.LeftPage, Menu.CenterPage, Menu.RightPage }.Select(p => p!.gameObj.Name));
        // The left neighbour waits 860 units away with its first icon's collider off, so that icon
        // takes no touch.
        Assert.Equal(new Vector3(-860, 0, 0), Menu.LeftPage!.transform.Position);
        Assert.True(Menu.CenterPage!.inventionSlots[0]!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Menu.LeftPage.inventionSlots[0]!.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_tap_on_a_locked_icon_shakes_the_lock_and_sounds_locked_without_starting_anything()
    {
        Open();
        // With nothing completed, page 1 is locked, which gives a lock to tap.
        Menu.ChangePageWithNavigator(1);
        Game.StepSeconds(1.2);
        var start = Game.Now;
        Tap(Icon("InventionClock"));
        Game.StepSeconds(0.5);
        Assert.True(PlayedSince(start, "sfx/Locked"));
        Assert.False(PlayedSince(start, Click));
        Assert.Contains(Game.Log.Lines, l => l.Text == "clicked InventionClock it was locked!");
        Assert.Equal(Settings.MENU_SCENE_NAME, SceneManager.currentSceneName);
        Assert.True(Menu.IsAllowingPlayerInput);
    }

    /// <summary>
    /// A star is due only if the tapped invention was not completed before. The bonus is due when
    /// it is the last one missing: with 1 to 35 done, invention 0 completes the set; with 1 to 34
    /// done, 35 is still open.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, true, false)]
    [InlineData(new[] { 0 }, 0, false, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35 }, 0, true, true)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34 }, 0, true, false)]
    public void A_tap_on_an_open_icon_starts_its_invention_with_the_star_and_bonus_flags(int[] completed, int invention, bool star, bool bonus)
    {
        Open(completed);
        var start = Game.Now;
        Tap(Icon(BuildSettings.FULL_INVENTION_ORDER[invention]));
        Assert.True(PlayedSince(start, Click));
        Assert.False(Menu.IsAllowingPlayerInput);
        Assert.Equal((star, bonus), (SceneManager.willCompletingInventionYieldAStar, SceneManager.willCompletingInventionUnlocksBonus));
        Game.RunUntil(() => !HasMenu);
        Assert.Equal(BuildSettings.INVENTION_SAILOR, World.ActiveScene.Name);
    }

    [Fact]
    public void An_invention_not_built_yet_opens_the_placeholder_whose_back_key_returns_to_the_page()
    {
        // Every invention may be built: play on the shipped resource tree without the last regular
        // invention's scene, with every page before its own completed so that its icon is open.
        var index = BuildSettings.FULL_INVENTION_ORDER.Length - 2;
        var name = BuildSettings.FULL_INVENTION_ORDER[index];
        // Assets is set before Open so that the menu starts on the reduced tree. The filter drops
        // files in the scene folder that start with the name and a dot, so scenes whose names
        // merely begin alike stay.
        Assets = TreeWithoutScene(name);
        // Integer division gives the page that holds this position; completing the positions
        // before that page opens its icons.
        var page = index / PageManager.INVENTIONS_PER_PAGE;
        Open(Enumerable.Range(0, page * PageManager.INVENTIONS_PER_PAGE));
        Menu.ChangePageWithNavigator(page);
        Game.StepSeconds(1.2);
        Tap(Icon(name));
        Game.RunUntil(() => World.ActiveScene.Name == SceneManager.PLACEHOLDER_SCENE_NAME);
        Assert.Equal(name, SceneManager.currentSceneName);
        Game.StepSeconds(1);
        Game.Feed(i => i.SetKey(Key.Escape, true));
        Game.Feed(i => i.SetKey(Key.Escape, false));
        Game.RunUntil(() => World.ActiveScene.Name == Settings.MENU_SCENE_NAME && HasMenu);
        // The menu comes back on the page the invention was started from, not on page 0.
        Assert.Equal(page, Menu.CurrentPageIndex);
    }

    [Fact]
    public void A_tap_on_the_narrator_or_the_cat_starts_the_narrator_and_sounds_no_click()
    {
        Open();
        var narrator = World.Find("Brommel")!.GetComponent<Workshop.Narration.Brommel>()!;
        // Without this wait isPerforming could be true already, and the tap would prove nothing.
        Game.RunUntil(() => !narrator.isPerforming, 120); // the first introduction at the menu's entry
        var start = Game.Now;
        Tap(World.Find("Mossik")!);
        Assert.True(narrator.isPerforming);
        Assert.False(PlayedSince(start, Click));
    }

    // ----- swipes -----

    [Theory]
    // drag as a fraction of the screen width (negative: towards the left), start page, completed, page after
    [InlineData(-0.01, 0, false, 0)] // under 2 %: a tap where it ended
    [InlineData(-0.10, 0, false, 0)] // past 2 %, within 15 %: slides back
    [InlineData(-0.20, 0, false, 1)] // a swipe to the left brings in the next page
    [InlineData(0.20, 1, false, 0)]
    [InlineData(0.20, 0, false, 0)] // nothing to the left of page 0: bounces
    [InlineData(-0.20, 5, false, 5)] // the bonus page is locked: bounces
    [InlineData(-0.20, 5, true, 6)]
    public void A_release_is_a_tap_within_2_percent_a_slide_back_within_15_and_a_page_change_beyond(double fraction, int page, bool allDone, int after)
    {
        // With the regular inventions completed the bonus page opens as page 6; otherwise page 5
        // is the last one within reach.
        Open(allDone ? Range(0, 35) : []);
        if (page != 0)
        {
            Menu.ChangePageWithNavigator(page);
            Game.StepSeconds(1.2);
        }
        var dx = (float)fraction * World.Device.ScreenWidth;
        // After the release either the pages are still displaced by more than half the finger's
        // path, converted from pixels to world units, or the page index has already changed.
        Drag(BoardPoint, dx);
        // The pages followed the finger.
        Assert.True(MathF.Abs(PagesX) > 0.5f * MathF.Abs(dx) * Camera.UnitsPerPixel || Menu.CurrentPageIndex != page);
        Game.StepSeconds(1.3);
        Assert.Equal(after, Menu.CurrentPageIndex);
        Assert.Equal(0f, PagesX);
        Assert.True(Menu.IsAllowingPlayerInput);
    }

    /// <summary>
    /// The bouncing drags point past the last page within reach: to the right on page 0, to the
    /// left on page 5 while the bonus is locked. On page 2 the drags stay within 15 % and just
    /// slide back.
    /// </summary>
    [Theory]
    [InlineData(0.20, 0, true)] // the bounce at an end overshoots the origin
    [InlineData(-0.20, 5, true)]
    [InlineData(-0.10, 2, false)] // a plain slide back does not
    [InlineData(0.10, 2, false)]
    public void At_the_first_and_last_reachable_page_the_pages_bounce_back_with_ease_out_back(double fraction, int page, bool overshoots)
    {
        Open();
        if (page != 0)
        {
            Menu.ChangePageWithNavigator(page);
            Game.StepSeconds(1.2);
        }
        var dx = (float)fraction * World.Device.ScreenWidth;
        Drag(BoardPoint, dx);
        // Sign of the displacement at release. Overshooting means the opposite sign shows up in
        // some frame; reaching exactly 0 gives sign 0 and does not count.
        var sign = MathF.Sign(PagesX);
        var crossed = false;
        var start = Game.Now;
        while (Game.Now - start < 0.35)
        {
            Game.Step();
            if (MathF.Sign(PagesX) == -sign) crossed = true;
        }
        Assert.Equal(overshoots, crossed);
        Assert.Equal(0f, PagesX);
        Assert.Contains(Game.Log.Lines, l => l.Text == "a: reset");
    }

    [Fact]
    public void The_slide_back_takes_three_tenths_of_a_second_and_keeps_input_off_meanwhile()
    {
        Open();
        Drag(BoardPoint, -0.1f * World.Device.ScreenWidth);
        var start = Game.Now;
        Assert.NotEqual(0f, PagesX);
        Game.Step(); // the frame that starts the slide back
        Assert.False(Menu.IsAllowingPlayerInput);
        Game.StepSeconds(0.25);
        Assert.False(Menu.IsAllowingPlayerInput);
        Assert.NotEqual(0f, PagesX);
        Game.StepSeconds(0.1);
        Assert.True(Menu.IsAllowingPlayerInput);
        Assert.Equal(0f, PagesX);
        Assert.True(Game.Now - start < 0.45);
    }

    // ----- cogs -----

    [Fact]
    public void After_a_page_change_the_big_cogs_have_turned_0_215_turn_and_the_small_ones_0_43_each_by_its_sense()
    {
        Open();
        var cogs = Menu.Cogs;
        Assert.Equal(6, cogs.Count);
        Game.Press(ScreenOf(World.Find("ArrowRight")!));
        // Read between press and release, which leaves idle turning before the tap out of the
        // measurement.
        var before = cogs.Select(c => c.transform.LocalEulerAngles.Z).ToArray();
        Game.Release(ScreenOf(World.Find("ArrowRight")!));
        Game.StepSeconds(1.02); // the 1 s turn is over; idle turning comes back with input after 1.1 s
        for (var i = 0; i < cogs.Count; i++)
        {
            // The first three cogs are the big ones: 0.215 × 360 = 77.4 degrees, against 154.8 for
            // the small ones. Both stay under 180, so the shortest signed turn still shows the
            // direction.
            var turns = i <= 2 ? 0.215f : 0.43f;
            var expected = turns * 360f * cogs[i].rotationDirection;
            // DeltaAngle copes with the wrap at 360: from 350 to 10 it gives (−340 + 540) % 360 −
            // 180 = 20.
            var turned = DeltaAngle(before[i], cogs[i].transform.LocalEulerAngles.Z);
            Assert.True(MathF.Abs(turned - DeltaAngle(0, expected)) < 0.5f, $"{cogs[i].gameObj.Name} turned {turned} degrees, wanted {expected}");
        }
        Assert.Equal([-1, 1, -1, 1, -1, 1], cogs.Select(c => c.rotationDirection));
    }

    [Fact]
    public void Idle_cogs_turn_by_frame_time_times_2500_times_their_speed()
    {
        Open();
        var cog = Menu.Cogs[3];
        var before = cog.transform.LocalEulerAngles.Z;
        Game.Step(6);
        var turned = DeltaAngle(before, cog.transform.LocalEulerAngles.Z);
        // Cog 3 is the first small one, hence SMALL_COG_SPEED. The product is in radians and is
        // turned into degrees to match the Euler angle.
        var expected = cog.rotationDirection * 6 * GameTime.FixedStep * 2500 * PageManager.SMALL_COG_SPEED * 180 / MathF.PI;
        Assert.Equal(expected, turned, 2);
    }

    [Fact]
    public void A_page_change_plays_one_of_the_three_cog_sounds()
    {
        Open();
        var start = Game.Now;
        Tap(World.Find("ArrowRight")!);
        Assert.Single(Played, p => p.At >= start && p.Clip.StartsWith("sfx/Cogs ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_navigation_row_is_centred_below_the_board_with_the_marker_moving_to_the_new_dot()
    {
        Open(Range(0, 35));
        Assert.Equal(7, DotCount);
        // Seven dots from −168 to 168 leave six gaps of 56, with the middle dot at 0.
        Assert.Equal(new Vector3(-168, -266, 6), World.Find("Navigator0")!.Transform.Position);
        Assert.Equal(new Vector3(168, -266, 6), World.Find("Navigator6")!.Transform.Position);
        Assert.Equal(-168f, Menu.NavigatorMarker!.Transform.Position.X);
        // Each dot is a touch target of 48 px or more at 1280x720, and no two overlap.
        var targets = Enumerable.Range(0, 7).Select(i => Workshop.Desktop.Automation.ObjectPlacement.ScreenBounds(World, World.Find($"Navigator{i}")!)!.Value).ToList();
        Assert.All(targets, t => Assert.True(t.Width >= 48 && t.Height >= 48, $"a {t.Width:0.#} x {t.Height:0.#} px target"));
        // Zip pairs each dot with its right neighbour, so six pairs are compared, with a hundredth
        // of a pixel of tolerance.
        Assert.All(targets.Zip(targets.Skip(1)), p => Assert.True(p.First.X + p.First.Width <= p.Second.X + 0.01f));
        Tap(World.Find("Navigator6")!);
        Game.StepSeconds(0.55);
        // About halfway through the page change the marker is fully faded out; by 1.15 s it is at
        // the new dot and opaque again.
        Assert.Equal(0f, Menu.NavigatorMarker.GetComponent<Sprite>()!.Color.A, 2);
        Game.StepSeconds(0.6);
        Assert.Equal(168f, Menu.NavigatorMarker.Transform.Position.X);
        Assert.Equal(1f, Menu.NavigatorMarker.GetComponent<Sprite>()!.Color.A, 2);
        Assert.Equal("InventionFinale", Menu.CenterPage!.inventionSlots.Single()!.Name);
    }

    [Fact]
    public void The_developer_shortcut_runs_only_in_a_development_build()
    {
        Open();
        // The key goes down next and is not released. Nothing happens while the debug flag is off,
        // and one frame after it goes on the shortcut has run, so the flag is checked while the
        // key is held.
        World.Device.IsDebugBuild = false;
        Game.Feed(i => i.SetKey(Key.F12, true));
        Game.Step(2);
        Assert.False(World.Preferences.HasKey(Settings.StoredKeys.InventionCompleted(5)));
        World.Device.IsDebugBuild = true;
        Game.Step();
        Assert.Equal(1, World.Preferences.GetInt(Settings.StoredKeys.InventionCompleted(36)));
        Assert.False(World.Preferences.HasKey(Settings.StoredKeys.InventionCompleted(0)));
        Assert.Contains(Game.Log.Lines, l => l.Text == "All inventions unlocked!");
        Assert.Equal(6, DotCount); // the pages are not rebuilt
    }

    [Fact]
    public void A_press_on_the_interface_over_the_menu_is_not_a_tap_on_the_icons_below()
    {
        Open();
        var icon = ScreenOf(Icon("InventionGungaGumman"));
        var canvas = World.CreateObject("Popup");
        canvas.AddComponent<UiCanvas>();
        var overlay = World.CreateObject("Overlay", canvas.Transform);
        var rect = overlay.AddComponent<UiRect>();
        // Anchors from 0 to 1 stretch the image over the whole canvas, icon included.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        overlay.AddComponent<UiImage>();
        Game.Step();
        Game.Tap(icon);
        Game.StepSeconds(0.5);
        Assert.DoesNotContain(Game.Log.Lines, l => l.Text.Contains("loading the invention", StringComparison.Ordinal));
        // The same tap has to work once the overlay is gone; otherwise the silence above could
        // have had another cause.
        World.Destroy(canvas);
        Game.Step();
        Game.Tap(icon);
        Assert.Contains(Game.Log.Lines, l => l.Text == "clicked InventionGungaGumman and loading the invention!");
    }

    /// <summary>A resource tree of links to the shipped one, without the scene files of one scene.</summary>
    private string TreeWithoutScene(string scene) =>
        Game.TempFolder("workshop-tree-without-").LinkTree(AssetRoot.Find(), path =>
            Path.GetDirectoryName(path) != SceneLoader.SceneFolder || !Path.GetFileName(path).StartsWith(scene + ".", StringComparison.Ordinal)).Root;
}
