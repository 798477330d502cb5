using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The rewards the menu shows after an invention completed for the first time: the star on its
/// icon or the medal on the bonus icon, the next page's locks flying off after a page's fourth
/// completion, and the slide to the bonus page after the last regular invention.
/// </summary>
internal sealed class RewardShow
{
    private readonly PageManager _menu;
    private readonly PageBook _book;
    private readonly NavigationRow _navigation;
    private readonly MenuCogs _cogs;
    private readonly PageTurner _turner;

    public RewardShow(PageManager menu, PageBook book, NavigationRow navigation, MenuCogs cogs, PageTurner turner)
    {
        _menu = menu;
        _book = book;
        _navigation = navigation;
        _cogs = cogs;
        _turner = turner;
    }

    private World World => _menu.World;

    public SceneObject? SlotChild(int k, string child) =>
        _book.Center?.inventionSlots.ElementAtOrDefault(PageManager.ConvertInventionIndexToSlotIndex(k))?.FindChild(child);

    public IEnumerator<Wait> ShowAward(SceneObject? award, float punch)
    {
        if (award is null) yield break;
        award.SetActive(false);
        yield return Wait.Seconds(PageManager.STAR_DELAY);
        if (award.IsDestroyed) yield break;
        award.SetActive(true);
        GameController.PlaySound(Sound.GetSFX(Sound.SFX_STAR_REWARD_PLING));
        Tween.PunchScale(award, new Vector3(punch), 1f);
    }

    /// <summary>Shows the next page's locks, slides there, throws them off and slides back: about 7.2 s.</summary>
    public IEnumerator<Wait> ShowUnlockRoutine()
    {
        _turner.IsAllowingPlayerInput = false;
        var current = _menu.CurrentPageIndex;
        if (_menu.IsBonusPage(current + 1) || !_menu.HasMorePages(1, current) || _book.Right is null || _book.Root is null)
        {
            _turner.IsAllowingPlayerInput = true;
            yield break;
        }
        var nextPage = _book.Right;
        var distance = PageBook.PAGES_DISTANCE;
        foreach (var slot in nextPage.inventionSlots) slot?.FindChild("Lock")?.SetActive(true);
        yield return Wait.Seconds(1.7f);

        _menu.CurrentPageIndex += 1;
        var unlockTargetPosition = new Vector3(-distance, 0, 0);
        yield return Wait.Seconds(1f);

        _menu.StartSequence(_navigation.MoveMarker());
        _cogs.RotatePageChange(-distance, _turner.EaseType, 1);
        _cogs.PlayRandomSound();
        if (_book.Root is { } pages) Tween.MoveTo(pages, unlockTargetPosition, Settings.CHANGE_PAGE_TRANSITION_TIME).SetEase(_turner.EaseType);
        yield return Wait.Seconds(Settings.CHANGE_PAGE_TRANSITION_TIME + 0.5f);

        foreach (var slot in nextPage.inventionSlots)
            if (slot?.FindChild("Lock") is { } aLock) _menu.StartSequence(UnlockLockRoutine(aLock));
        yield return Wait.Seconds(2f);

        _menu.CurrentPageIndex -= 1;
        _menu.StartSequence(_navigation.MoveMarker());
        _cogs.RotatePageChange(-distance, _turner.EaseType, 1);
        _cogs.PlayRandomSound();
        if (_book.Root is { } back) Tween.MoveTo(back, Vector3.Zero, Settings.CHANGE_PAGE_TRANSITION_TIME).SetEase(_turner.EaseType);
        yield return Wait.Seconds(Settings.CHANGE_PAGE_TRANSITION_TIME);

        _turner.IsAllowingPlayerInput = true;
    }

    /// <summary>One lock: it opens after a random moment, then flies off the page and falls.</summary>
    public IEnumerator<Wait> UnlockLockRoutine(SceneObject aLock)
    {
        var lockTransform = aLock.Transform;
        var parent = lockTransform.Parent;
        yield return Wait.Seconds(World.Random.Range(0f, 0.6f));
        if (aLock.IsDestroyed) yield break;
        var sprite = aLock.GetComponent<Sprite>();
        sprite?.SetElement("Unlock");
        GameController.PlaySound(Sound.GetSFX(Sound.SFX_UNLOCK));
        yield return Wait.Seconds(0.2f);
        if (aLock.IsDestroyed) yield break;

        var world = lockTransform.Position;
        lockTransform.SetParent(null, true);
        lockTransform.Position = new Vector3(world.X, world.Y, 0);
        // Off the page it is no longer cut to the page area.
        if (sprite is not null) sprite.Clip = null;
        var body = aLock.AddComponent<RigidBody>();
        body.Mass = PageManager.LOCK_MASS;
        body.AddForce(Vector3.UnitX * World.Random.Range(-3000f, 3000f) + Vector3.UnitY * World.Random.Range(3000, 24000), ForceMode.Impulse);
        yield return Wait.Seconds(PageManager.LOCK_FALL_TIME);

        World.DestroyImmediate(body);
        if (aLock.IsDestroyed) yield break;
        if (parent is not null && !parent.Object.IsDestroyed) lockTransform.SetParent(parent, true);
        else World.Destroy(aLock);
        aLock.SetActive(false);
    }

    public IEnumerator<Wait> ChangeToBonusPageRoutine()
    {
        yield return Wait.Seconds(PageManager.BONUS_PAGE_DELAY);
        // A child who swiped to the bonus page during the wait is already there.
        if (_menu.CurrentPageIndex == _menu.TotalPages - 1)
        {
            _turner.IsAllowingPlayerInput = true;
            yield break;
        }
        _turner.IsAllowingPlayerInput = false;
        _turner.ChangePageWithNavigator(_menu.TotalPages - 1);
    }
}
