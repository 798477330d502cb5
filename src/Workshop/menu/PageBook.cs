/*
 * Builds and replaces the pages around the menu's CurrentPageIndex. CutTo has to come before
 * CreatePages, since icons and arrows get their clip area while they are built. CreatePages makes
 * the centre and up to two neighbours. Once a slide has moved the root by one page and the index
 * is updated, CenterOnArrivedPage puts the root back to zero, keeps the page that came in and
 * builds the neighbours anew. After Forget there is no root, and CenterOnArrivedPage returns
 * false.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Platform;
using Page = Workshop.Menu.PageManager.Page;

namespace Workshop.Menu;

/// <summary>
/// The menu's three live pages under the pages parent: the page shown and its two neighbours,
/// each with its invention icons (locks, stars, the bonus icon's medal) and arrows, cut to the
/// page area. Only the page shown takes taps. After a slide the page that came in becomes the
/// centre and gets new neighbours.
/// </summary>
internal sealed class PageBook
{
    public const float PAGES_DISTANCE = 860f;

    /// <summary>Local positions of the six slots on a page: two rows of three.</summary>
    private static readonly Vector3[] _initialInventionPositions =
    [
        new(-212, 48, 10), new(0, 48, 10), new(212, 48, 10),
        new(-212, -112, 10), new(0, -112, 10), new(212, -112, 10),
    ];

    private static readonly Vector3 BonusIconPosition = new(0, -33, 10);
    private static readonly Vector3 LeftArrowPosition = new(-334, -35, 10);
    private static readonly Vector3 RightArrowPosition = new(334, -35, 10);

    private readonly PageManager _menu;
    private SceneObject? _root;
    private Transform? _rootTransform;
    private ClipArea? _clipping;

    public PageBook(PageManager menu)
    {
        _menu = menu;
        _root = World.CreateObject(PageManager.PAGES_PARENT_NAME);
        _rootTransform = _root.Transform;
    }

    private World World => _menu.World;

    public SceneObject? Root => _root;
    public Transform? RootTransform => _rootTransform;
    public Page? Center { get; private set; }
    public Page? Left { get; set; }
    public Page? Right { get; set; }
    public SceneObject? Medal { get; private set; }

    public void CutTo(ClipArea? clipping) => _clipping = clipping;

    /// <summary>
    /// The root is let go without being destroyed here, while the live pages under it are
    /// destroyed.
    /// </summary>
    public void Forget()
    {
        _root = null;
        _rootTransform = null;
        DestroyLivePages();
    }

    public void CreatePages()
    {
        var current = _menu.CurrentPageIndex;
        Center = CreatePage(Vector3.Zero, current);
        Left = CreateFlippingPage(Vector3.Zero, current - 1);
        Right = CreateFlippingPage(Vector3.Zero, current + 1);
        TurnCollidersOfLivePages();
    }

    private void TurnCollidersOfLivePages()
    {
        TurnCollidersForPage(Center, true);
        TurnCollidersForPage(Left, false);
        TurnCollidersForPage(Right, false);
    }

    private Page? CreateFlippingPage(Vector3 positionBeforeOffset, int pageIndex)
    {
        var current = _menu.CurrentPageIndex;
        // With page 2 current, index 1 gives direction -1 and x -860, index 3 gives direction 1
        // and x 860. Past either end there is no page and the result is null.
        var direction = pageIndex < current ? -1 : 1;
        if (!_menu.HasMorePages(direction, current)) return null;
        return CreatePage(positionBeforeOffset + new Vector3(direction * PAGES_DISTANCE, 0, 0), pageIndex);
    }

    public Page CreatePage(Vector3 offset, int pageIndex)
    {
        var obj = World.CreateObject("Page" + pageIndex.ToString(CultureInfo.InvariantCulture), _rootTransform);
        obj.Transform.Position += offset;
        var slots = _menu.IsBonusPage(pageIndex) ? CreateBonusPageContent(obj) : CreateRegularPageContent(obj, pageIndex);
        return new Page(obj, slots, CreatePageArrows(obj, pageIndex));
    }

    private SceneObject? Instantiate(string template, Transform? parent) => MenuTemplates.Instantiate(World, template, parent);

    private SceneObject?[] CreateBonusPageContent(SceneObject page)
    {
        var slots = new SceneObject?[1];
        var icon = Instantiate(Settings.ResourceTemplates.BonusInventionIcon, page.Transform);
        if (icon is null) return slots;
        icon.Name = BuildSettings.INVENTION_BONUS;
        icon.Transform.LocalPosition = BonusIconPosition;
        Medal = icon.FindChild("Medal");
        // The last invention state is the bonus invention's; the medal, and with it the way to the
        // diploma window, shows only once that one is completed.
        Medal?.SetActive(_menu.InventionStates[Settings.NR_OF_INVENTIONS - 1] == (int)InventionState.completed);
        SetInventionImage(icon, BuildSettings.INVENTION_BONUS);
        AddToClipping(icon);
        slots[0] = icon;
        return slots;
    }

    private SceneObject?[] CreateRegularPageContent(SceneObject page, int pageIndex)
    {
        // A slot stays null when its icon can't be built, so the later icons keep their index and
        // a tapped slot still matches its invention.
        var slots = new SceneObject?[PageManager.INVENTIONS_PER_PAGE];
        var open = _menu.IsPageIndexUnlocked(pageIndex);
        var states = _menu.InventionStates;
        for (var k = PageManager.GetPageStartInventionIndex(pageIndex); k < PageManager.GetPageEndInventionIndex(pageIndex); k++)
        {
            var icon = Instantiate(Settings.ResourceTemplates.InventionIcon, page.Transform);
            if (icon is null) continue;
            var name = BuildSettings.FULL_INVENTION_ORDER[k];
            icon.Name = name;
            icon.Transform.LocalPosition = _initialInventionPositions[PageManager.ConvertInventionIndexToSlotIndex(k)];
            if (icon.FindChild("Lock") is { } lockObj)
            {
                lockObj.Transform.LocalRotation = Mathx.Euler(0, 0, World.Random.Range(-15f, 15f));
                // Unlocking goes by page: an open page hides the lock on each of its icons,
                // whatever their own state.
                if (open) lockObj.SetActive(false);
            }
            icon.FindChild("Star")?.SetActive(states[k] == (int)InventionState.completed);
            SetInventionImage(icon, name);
            AddToClipping(icon);
            slots[k - PageManager.GetPageStartInventionIndex(pageIndex)] = icon;
        }
        return slots;
    }

    private static void SetInventionImage(SceneObject icon, string name)
    {
        if (icon.FindChild("InventionImage")?.GetComponent<Sprite>() is { } image) image.SetElement(name);
    }

    private SceneObject?[] CreatePageArrows(SceneObject page, int pageIndex)
    {
        // Index 0 is the left arrow and 1 the right; null means there is no page on that side, or
        // no template.
        var arrows = new SceneObject?[2];
        if (_menu.HasMorePages(-1, pageIndex) && Instantiate(Settings.ResourceTemplates.Arrow, page.Transform) is { } left)
        {
            left.Name = "ArrowLeft";
            left.Transform.LocalPosition = LeftArrowPosition;
            // Both arrows come from one template that serves the right side as it is, so the left
            // one mirrors its touch area along with its picture.
            if (left.GetComponent<BoxCollider>() is { } box) box.Center = box.Center with { X = -box.Center.X };
            if (left.GetComponent<Sprite>() is { } sprite) sprite.MirrorX = true;
            AddToClipping(left);
            arrows[0] = left;
        }
        if (_menu.HasMorePages(1, pageIndex) && Instantiate(Settings.ResourceTemplates.Arrow, page.Transform) is { } right)
        {
            right.Name = "ArrowRight";
            right.Transform.LocalPosition = RightArrowPosition;
            AddToClipping(right);
            arrows[1] = right;
        }
        return arrows;
    }

    /// <summary>The object's own drawing and that of its direct children with a sprite are cut to the page area.</summary>
    private void AddToClipping(SceneObject obj)
    {
        if (_clipping is null) return;
        foreach (var d in obj.GetComponents<Drawable>()) d.Clip = _clipping;
        foreach (var child in obj.Transform.Children)
            if (child.Object.GetComponent<Sprite>() is { } sprite) sprite.Clip = _clipping;
    }

    public static void TurnCollidersForPage(Page? page, bool on)
    {
        if (page is null) return;
        // Inactive children are switched too, so a hidden lock or medal stays in step with its
        // page. Neighbours need this off: the right page's left arrow stands 860 - 334 = 526 units
        // from the centre, within the 712 that MinimumViewSize keeps in view by default.
        foreach (var collider in page.gameObj.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Enabled = on;
    }

    /// <summary>
    /// Leaves Center, Left and Right alone; the caller has to clear or replace the one that held
    /// this page.
    /// </summary>
    public void DestroyPage(Page? page)
    {
        if (page is null) return;
        foreach (var slot in page.inventionSlots) World.DestroyImmediate(slot);
        World.DestroyImmediate(page.gameObj);
    }

    public void DestroyLivePages()
    {
        DestroyPage(Center);
        DestroyPage(Left);
        DestroyPage(Right);
        Center = Left = Right = null;
    }

    /// <summary>After a slide: the page that came in becomes the centre and gets new neighbours.</summary>
    public bool CenterOnArrivedPage(Vector3 pagesMoveDirection)
    {
        if (_rootTransform is null) return false;
        // Freed from the root first, the pages keep their place while it returns to zero. After a
        // slide by -860 the right page, built at 860, stands at 0 and stays there.
        foreach (var p in new[] { Left, Center, Right }) p?.transform.SetParent(null, true);
        _rootTransform.Position = Vector3.Zero;

        var oldCenter = Center;
        // Pages that moved left (X below 0) bring in the right one. The page on the far side and
        // the old centre are destroyed; the arrived one is spared, as it becomes the centre.
        if (pagesMoveDirection.X < 0)
        {
            DestroyPage(Left);
            Center = Right;
        }
        else
        {
            DestroyPage(Right);
            Center = Left;
        }
        DestroyPage(oldCenter);
        Left = Right = null;

        var from = Center?.transform.Position ?? Vector3.Zero;
        // CreateFlippingPage compares these indexes with CurrentPageIndex, so that must already be
        // the new page's.
        Right = CreateFlippingPage(from, _menu.CurrentPageIndex + 1);
        Left = CreateFlippingPage(from, _menu.CurrentPageIndex - 1);
        foreach (var p in new[] { Left, Center, Right })
        {
            if (p is null) continue;
            var position = p.transform.Position;
            p.transform.SetParent(_rootTransform, true);
            // World x and y are put back after the change of parent, and z comes from the root, so
            // the three pages lie in one plane.
            p.transform.Position = new Vector3(position.X, position.Y, _rootTransform.Position.Z);
        }
        // The arrived page was a neighbour with its colliders off; this turns them on.
        TurnCollidersOfLivePages();
        return true;
    }
}
