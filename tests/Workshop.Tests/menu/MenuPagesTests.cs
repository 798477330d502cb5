/*
 * Checks the rules by which menu pages open and the look of the pages built from stored progress.
 * A test that needs the scene calls Open or OpenStored first; these store the completions, load
 * the menu scene and step one frame, so the controller is read only after it has built its pages.
 * The Menu property looks the controller up again on each access. The page arithmetic and the edge
 * position are static and are checked without a scene. The later tests read positions and
 * colliders from the built scene to show that characters and icons keep apart.
 */
using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

public class MenuPagesTests : MenuStage
{
    /// <summary>
    /// The flags start at page 1, so flag i belongs to page i + 1; page 0 has no flag because it is
    /// open in each row. Inventions 12, 13, 15 and 17 lie on page 2 (12 to 17), which opens page 3,
    /// the third flag, although pages 1 and 2 stay shut.
    /// </summary>
    public static TheoryData<string, int[], bool[], bool> Progress => new()
    {
        // completed inventions, pages 1..5 open, bonus unlocked
        { "none", [], [false, false, false, false, false], false },
        { "three on page 0", [0, 2, 5], [false, false, false, false, false], false },
        { "four on page 0", [0, 1, 2, 5], [true, false, false, false, false], false },
        { "four among 12 to 17 alone", [12, 13, 15, 17], [false, false, true, false, false], false },
        { "three on page 4, four on page 3", [18, 19, 20, 23, 24, 25, 26], [false, false, false, true, false], false },
        { "35 of the 36", Range(0, 34).ToArray(), [true, true, true, true, true], false },
        { "all 36", Range(0, 35).ToArray(), [true, true, true, true, true], true },
    };

    // Page 0's six stored values: only a 1 is a completion, whatever else a hand-edited file holds.
    [Theory]
    [InlineData(false, 4, 0, 0, 0, 0, 0)]
    [InlineData(false, 2, 2, 0, 0, 0, 0)]
    [InlineData(true, 1, 1, 1, 1, -1, 0)]
    [InlineData(true, 1, 1, 1, 1, int.MaxValue, int.MaxValue)]
    [InlineData(false, 1, 1, 1, 7, 0, 0)]
    public void Page_1_opens_on_four_stored_completions_not_on_the_sum_of_the_stored_numbers(bool open, params int[] stored)
    {
        // The position in the row becomes the invention index, so the six values fill page 0. The
        // row 4, 0, 0, 0, 0, 0 adds up to 4 without one completion and must stay shut, while 1, 1,
        // 1, 1, -1, 0 adds up to 3 and must open. Two int.MaxValue entries would overflow a plain
        // sum.
        OpenStored(stored.Select((value, k) => (k, value)));
        Assert.Equal(open, Menu.IsPageIndexUnlocked(1));
    }

    [Theory]
    [MemberData(nameof(Progress))]
    public void Pages_open_on_four_completions_of_the_page_before_and_the_bonus_page_only_with_all_36(string _, int[] completed, bool[] open, bool bonus)
    {
        Open(completed);
        var menu = Menu;
        Assert.True(menu.IsPageIndexUnlocked(0));
        Assert.Equal(open, Enumerable.Range(1, 5).Select(menu.IsPageIndexUnlocked));
        Assert.Equal(bonus, menu.IsBonusInventionUnlocked());
        // From page 5 the only page further on is the bonus page, so the answer follows the bonus.
        // From page 4 it is true even in the row without progress: a locked regular page still
        // counts as a page to go to.
        Assert.Equal(bonus, menu.HasMorePages(1, 5));
        Assert.True(menu.HasMorePages(1, 4));
        Assert.False(menu.HasMorePages(-1, 0));
        // The seventh dot belongs to the bonus page and exists only once that page is unlocked.
        Assert.Equal(bonus ? 7 : 6, DotCount);
    }

    [Theory]
    [InlineData(0, 0, 6)]
    [InlineData(3, 18, 24)]
    [InlineData(5, 30, 36)]
    [InlineData(6, 36, 37)]
    public void A_page_holds_six_inventions_and_the_last_page_only_the_bonus_invention(int page, int start, int end)
    {
        // The end index is exclusive: page 3 runs from 18 up to but not including 24, and page 6
        // holds 36 alone.
        Assert.Equal(start, Workshop.Menu.PageManager.GetPageStartInventionIndex(page));
        Assert.Equal(end, Workshop.Menu.PageManager.GetPageEndInventionIndex(page));
    }

    [Theory]
    [InlineData(3, 2, 20)]
    [InlineData(0, 5, 5)]
    [InlineData(5, 0, 30)]
    [InlineData(6, 0, 36)]
    public void Slot_indexes_refer_to_the_page_shown(int page, int slot, int invention)
    {
        Open();
        // The slot conversion depends on the page shown, so the page is set first: slot 2 on page
        // 3 is 3 * 6 + 2 = 20. The way back needs no page, as 20 leaves 2 when divided by 6.
        Menu.SetCurrentPage(page);
        Assert.Equal(invention, Menu.ConvertSlotIndexToInventionIndex(slot));
        Assert.Equal(slot, Workshop.Menu.PageManager.ConvertInventionIndexToSlotIndex(invention));
    }

    [Fact]
    public void Only_the_last_of_seven_pages_is_the_bonus_page_and_only_invention_36_the_bonus_invention()
    {
        Open();
        // The total includes the bonus page even with nothing completed, when only six dots are
        // shown.
        Assert.Equal(7, Menu.TotalPages);
        Assert.Equal([false, false, false, false, false, false, true], Enumerable.Range(0, 7).Select(Menu.IsBonusPage));
        Assert.True(Workshop.Menu.PageManager.IsBonusInvention(36));
        Assert.False(Workshop.Menu.PageManager.IsBonusInvention(35));
    }

    [Fact]
    public void With_no_progress_page_0_shows_six_open_icons_without_stars_and_page_1_six_locked_ones()
    {
        Open();
        var menu = Menu;
        Assert.Equal("Page0", menu.CenterPage!.gameObj.Name);
        Assert.Null(menu.LeftPage);
        Assert.Equal("Page1", menu.RightPage!.gameObj.Name);
        // Slots follow the build's invention order, so slot k of page 0 is entry k of that list.
        Assert.Equal(BuildSettings.FULL_INVENTION_ORDER[..6], menu.CenterPage.inventionSlots.Select(s => s!.Name));
        foreach (var icon in menu.CenterPage.inventionSlots)
        {
            Assert.False(Active(icon!.FindChild("Lock")));
            Assert.False(Active(icon.FindChild("Star")));
            // The sprite element carries the same name as the icon object; renaming one without
            // the other breaks the picture lookup.
            Assert.Equal(icon.Name, icon.FindChild("InventionImage")!.GetComponent<Sprite>()!.Element);
            Assert.True(icon.GetComponent<BoxCollider>()!.Enabled);
        }
        foreach (var icon in menu.RightPage.inventionSlots)
        {
            var lockObj = icon!.FindChild("Lock")!;
            Assert.True(Active(lockObj));
            var tilt = lockObj.Transform.LocalEulerAngles.Z;
            // Euler angles are read here as 0 to 360, so a lean of -10 degrees shows up as 350.
            // Both ends of the circle are therefore accepted, with 0.01 degrees for rounding.
            Assert.True(tilt <= 15.01f || tilt >= 344.99f, $"lock tilted by {tilt} degrees");
            Assert.False(icon.GetComponent<BoxCollider>()!.Enabled); // neighbours are not tappable
        }
        // Entry 0 is the arrow back and entry 1 the arrow on. Page 0 has nothing before it, so its
        // entry 0 stays null, while page 1 has a back arrow drawn as a mirrored sprite.
        Assert.Null(menu.CenterPage.arrows[0]);
        Assert.Equal("ArrowRight", menu.CenterPage.arrows[1]!.Name);
        Assert.True(menu.RightPage.arrows[0]!.GetComponent<Sprite>()!.MirrorX);
        Assert.Equal(12f, menu.RightPage.arrows[0]!.GetComponent<BoxCollider>()!.Center.X);
        // Everything on a page is cut to the page area.
        Assert.Same(Workshop.Menu.PageManager.ClippingMaterialMainMenu, menu.CenterPage.inventionSlots[0]!.FindChild("InventionImage")!.GetComponent<Sprite>()!.Clip);
    }

    [Fact]
    public void A_completed_invention_shows_its_star_and_the_bonus_page_its_medal_only_when_the_bonus_is_completed()
    {
        Open(Range(0, 35).Append(7));
        Assert.True(Active(Icon("InventionSailor").FindChild("Star")));
        Menu.ChangePageWithNavigator(6);
        // The page change takes time; CenterPage is read only after the slide has ended and the
        // bonus page has become the centre.
        Game.StepSeconds(1.2);
        Assert.Equal(6, Menu.CurrentPageIndex);
        var bonus = Menu.CenterPage!.inventionSlots.Single()!;
        Assert.Equal("InventionFinale", bonus.Name);
        // Completions 0 to 35 unlock the bonus page, but the medal depends on invention 36, which
        // is not stored here.
        Assert.False(Active(Menu.Medal));
        Assert.Null(Menu.RightPage);
    }

    /// <summary>
    /// The 240 is half of what 2400 has beyond the 1920 wide 16:9 area at height 1080. The other
    /// two sizes give an integer ratio of 1, so the edge of the whole screen is used.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0.9f)] // ratio 2 in integer division: (2400 - 240) / 2400, the centred 16:9 area's edge
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 960, 1f)]
    public void The_characters_stand_at_the_edge_of_the_screen_or_of_a_centred_16_by_9_area(int w, int h, float edge) =>
        Assert.Equal(edge, Workshop.Menu.PageManager.RightEdgeViewportX(new System.Numerics.Vector2(w, h)), 3);

    [Fact]
    public void The_narrator_stands_right_of_the_page_and_the_cat_left_and_the_narrator_knows_the_cat()
    {
        Open();
        var brommel = World.Find("BrommelParent")!;
        var mossik = World.Find("MossikParent")!;
        var half = Camera.HalfWidth;
        var g = brommel.FindChild("Brommel")!.GetComponent<BoxCollider>()!.Bounds.Extents.X;
        // The parent stands 1.1 collider half-widths in from the right edge, so its place follows
        // both the screen width and the size of the figure.
        Assert.Equal(half - 1.1f * g, brommel.Transform.Position.X, 2);
        Assert.Equal(6f, brommel.Transform.Position.Z);
        Assert.True(mossik.Transform.Position.X < -400);
        Assert.Equal(-262f, mossik.Transform.Position.Y, 2);
        Assert.Same(mossik.FindChild("Mossik")!.GetComponent<Workshop.Narration.Mossik>(),
            brommel.FindChild("Brommel")!.GetComponent<Workshop.Narration.Brommel>()!.mossik);
    }

    [Fact]
    public void The_menu_atlas_has_an_icon_for_every_invention()
    {
        Open();
        Assert.DoesNotContain(Game.Log.Lines, l => l.Text.Contains("Missing Icon", StringComparison.Ordinal));
        var atlas = World.Resources.Load<Atlas>("Menu/InventionIcons")!;
        // The log only tells of icons the opening asked for, so the atlas is also searched for
        // each name in the order; an index of 0 or more means found.
        Assert.All(BuildSettings.FULL_INVENTION_ORDER, name => Assert.True(atlas.IndexOf(name) >= 0, name));
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void On_every_screen_shape_the_characters_leave_the_icons_and_arrows_free(int w, int h)
    {
        Open([], screen: new System.Numerics.Vector2(w, h));
        var brommel = World.Find("Brommel")!.GetComponent<BoxCollider>()!.Bounds;
        var mossik = World.Find("Mossik")!.GetComponent<BoxCollider>()!.Bounds;
        var page = Menu.CenterPage!;
        // Page 0 has no back arrow, so the six icons and the arrow on are the targets to keep
        // free.
        foreach (var target in page.inventionSlots.Append(page.arrows[1]))
        {
            var b = target!.GetComponent<BoxCollider>()!.Bounds;
            // Two boxes are apart as soon as they are separated on one axis. A target may thus be
            // left of the narrator or below him, and right of the cat or above it; touching edges
            // are allowed.
            Assert.True(b.Max.X <= brommel.Min.X || b.Max.Y <= brommel.Min.Y, $"{target.Name} under the narrator");
            Assert.True(b.Min.X >= mossik.Max.X || b.Min.Y >= mossik.Max.Y, $"{target.Name} under the cat");
        }
        // Whatever the screen shape, the camera must show at least 800 units of height.
        Assert.True(Camera.HalfHeight >= 400f);
    }
}
