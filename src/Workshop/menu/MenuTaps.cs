using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// A tap on the menu, sent to the first rule that names what the ray hit: an arrow or a dot of
/// the navigation row turns the pages, the narrator or the cat replays the introduction, the
/// medal opens the diploma window, an icon starts its invention unless it is locked (then its
/// lock shakes); a tap on nothing of these lets the pages slide back.
/// </summary>
internal sealed class MenuTaps
{
    private readonly PageManager _menu;
    private readonly PageBook _book;
    private readonly MenuScenery _scenery;
    private readonly NavigationRow _navigation;
    private readonly PageTurner _turner;

    public MenuTaps(PageManager menu, PageBook book, MenuScenery scenery, NavigationRow navigation, PageTurner turner)
    {
        _menu = menu;
        _book = book;
        _scenery = scenery;
        _navigation = navigation;
        _turner = turner;
    }

    /// <summary>Whether the tap was the menu's (a miss and a tap in a pop-up count as taken).</summary>
    public bool ClickTouch(Vector3 clickPosition)
    {
        if (_menu.MainCamera is not { } camera) return true;
        if (!Physics.Raycast(_menu.World, camera.ScreenPointToRay(clickPosition), out var hit, camera.FarClip)) return true;
        if (_turner.IsInPopup) return true;
        var target = hit.Collider!.Object;
        var page = _book.Center;

        if (page is not null && target == page.arrows[0]) _turner.SlideTowards(-1);
        else if (page is not null && target == page.arrows[1]) _turner.SlideTowards(1);
        else if (target == _scenery.Brommel || target == _scenery.Mossik)
            _scenery.Brommel?.GetComponent<Brommel>()?.OnClicked();
        else if (_book.Medal is { } medal && target == medal)
        {
            _turner.IsInPopup = _scenery.DiplomaWindowScript?.Appear() ?? false;
            Tween.PunchScale(medal, new Vector3(-0.3f, -0.3f, -0.3f), 1f);
            GameController.PlaySound(_menu.ButtonClick);
        }
        else if (_navigation.PageOf(target) is var dot and >= 0)
        {
            if (dot != _menu.CurrentPageIndex)
            {
                _turner.SlideToPage(dot);
                GameController.PlaySound(_menu.ButtonClick);
            }
        }
        else if (page is not null && Array.IndexOf(page.inventionSlots, target) is var slot and >= 0)
            _menu.ClickedInventionIcon(slot);
        else
        {
            _turner.ResetPagePosition();
            return false;
        }
        return true;
    }

    /// <summary>A locked icon shakes its lock and clicks; the tap goes no further.</summary>
    public static bool ShakeIfLocked(SceneObject icon)
    {
        if (icon.FindChild("Lock") is not { ActiveSelf: true } lockObj) return false;
        Log.Info("clicked " + icon.Name + " it was locked!");
        Tween.PunchRotation(lockObj, new Vector3(0, 0, 30), 1f);
        GameController.PlaySound(Sound.GetSFX(Sound.SFX_LOCKED));
        return true;
    }
}
