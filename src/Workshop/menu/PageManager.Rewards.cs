using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The rewards after an invention completed for the first time: the star on its icon, the
/// medal on the bonus icon, the next page's locks flying off after a page's fourth completion,
/// the slide to the bonus page after the last regular invention; and the progress reset.
/// </summary>
public sealed partial class PageManager
{
    public const float STAR_DELAY = 1.5f;
    public const float BONUS_PAGE_DELAY = 4f;
    public const float LOCK_FALL_TIME = 4f;

    private Vector3 _unlockTargetPosition;

    /// <summary>The return from an invention that reported a completion.</summary>
    public void RenderPage(int pageIndex, int completedInventionIndex)
    {
        _currentPageIndex = pageIndex;
        UpdateRecentlyCompletedInvention(completedInventionIndex);
        RenderPage();
        CheckUnlockNextPageAndUpdateGUI(completedInventionIndex);
    }

    private void UpdateRecentlyCompletedInvention(int k)
    {
        Log.Info("completedInventionIndex: " + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (k < 0 || k >= Settings.NR_OF_INVENTIONS || _inventionStates[k] == (int)InventionState.completed) return;
        _inventionStates[k] = (int)InventionState.completed;
        Progress.RecordCompletion(k);
    }

    private void CheckUnlockNextPageAndUpdateGUI(int k)
    {
        var n = 0;
        for (var i = GetPageStartInventionIndex(_currentPageIndex); i < GetPageEndInventionIndex(_currentPageIndex); i++)
            if (_inventionStates[i] == (int)InventionState.completed) n++;
        var onBonusPage = IsBonusPage(_currentPageIndex);
        if (onBonusPage) SlotChild(k, "Medal")?.SetActive(true);
        if (SceneManager.willCompletingInventionYieldAStar)
            StartSequence(onBonusPage ? ShowMedalRecievedRoutine(k) : ShowStarRecievedRoutine(k));
        if (SceneManager.willCompletingInventionYieldAStar && n == Settings.NR_OF_INVENTIONS_COMPLETED_TO_UNLOCK_NEXT_PAGE)
            StartSequence(ShowUnlockRoutine(k));
        else if (SceneManager.willCompletingInventionUnlocksBonus)
            StartSequence(ChangeToBonusPageRoutine());
    }

    private SceneObject? SlotChild(int k, string child) =>
        _centerPage?.inventionSlots.ElementAtOrDefault(ConvertInventionIndexToSlotIndex(k))?.FindChild(child);

    public IEnumerator<Wait> ShowStarRecievedRoutine(int completedInventionIndex) =>
        ShowAward(SlotChild(completedInventionIndex, "Star"), 0.5f);

    public IEnumerator<Wait> ShowMedalRecievedRoutine(int completedInventionIndex) =>
        ShowAward(SlotChild(completedInventionIndex, "Medal"), 0.3f);

    private IEnumerator<Wait> ShowAward(SceneObject? award, float punch)
    {
        if (award is null) yield break;
        award.SetActive(false);
        yield return Wait.Seconds(STAR_DELAY);
        if (award.IsDestroyed) yield break;
        award.SetActive(true);
        GameController.PlaySound(Sound.GetSFX(Sound.SFX_STAR_REWARD_PLING));
        Tween.PunchScale(award, new Vector3(punch), 1f);
    }

    /// <summary>Shows the next page's locks, slides there, throws them off and slides back: about 7.2 s.</summary>
    public IEnumerator<Wait> ShowUnlockRoutine(int completedInventionIndex)
    {
        _isAllowingPlayerInput = false;
        if (IsBonusPage(_currentPageIndex + 1) || !HasMorePages(1, _currentPageIndex) || _rightPage is null || _pages is null)
        {
            _isAllowingPlayerInput = true;
            yield break;
        }
        var nextPage = _rightPage;
        foreach (var slot in nextPage.inventionSlots) slot?.FindChild("Lock")?.SetActive(true);
        yield return Wait.Seconds(1.7f);

        _currentPageIndex += 1;
        _unlockTargetPosition = new Vector3(-_pagesDistance, 0, 0);
        yield return Wait.Seconds(1f);

        StartSequence(UpdateNavigationMarkerRoutine());
        foreach (var cog in _cogs) cog.RotatePageChange(-_pagesDistance, _easeType, 1);
        PlayRandomCogsSound();
        Tween.MoveTo(_pages, _unlockTargetPosition, Settings.CHANGE_PAGE_TRANSITION_TIME).SetEase(_easeType);
        yield return Wait.Seconds(Settings.CHANGE_PAGE_TRANSITION_TIME + 0.5f);

        foreach (var slot in nextPage.inventionSlots)
            if (slot?.FindChild("Lock") is { } aLock) StartSequence(UnlockLockRoutine(aLock));
        yield return Wait.Seconds(2f);

        _currentPageIndex -= 1;
        StartSequence(UpdateNavigationMarkerRoutine());
        foreach (var cog in _cogs) cog.RotatePageChange(-_pagesDistance, _easeType, 1);
        PlayRandomCogsSound();
        if (_pages is not null) Tween.MoveTo(_pages, Vector3.Zero, Settings.CHANGE_PAGE_TRANSITION_TIME).SetEase(_easeType);
        yield return Wait.Seconds(Settings.CHANGE_PAGE_TRANSITION_TIME);

        _unlockTargetPosition = Vector3.Zero;
        _isAllowingPlayerInput = true;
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
        body.Mass = LOCK_MASS;
        body.AddForce(Vector3.UnitX * World.Random.Range(-3000f, 3000f) + Vector3.UnitY * World.Random.Range(3000, 24000), ForceMode.Impulse);
        yield return Wait.Seconds(LOCK_FALL_TIME);

        World.DestroyImmediate(body);
        if (aLock.IsDestroyed) yield break;
        if (parent is not null && !parent.Object.IsDestroyed) lockTransform.SetParent(parent, true);
        else World.Destroy(aLock);
        aLock.SetActive(false);
    }

    /// <summary>
    /// The throw is one impulse on a body of this mass: up to 1,200 world units per second up
    /// and 150 sideways, against the menu's gravity (see the scene's gravity), so the locks rise
    /// above the icons and fall off the screen within the 4 s.
    /// </summary>
    public const float LOCK_MASS = 20f;

    public IEnumerator<Wait> ChangeToBonusPageRoutine()
    {
        yield return Wait.Seconds(BONUS_PAGE_DELAY);
        // A child who swiped to the bonus page during the wait is already there.
        if (_currentPageIndex == _totalPages - 1)
        {
            _isAllowingPlayerInput = true;
            yield break;
        }
        _isAllowingPlayerInput = false;
        ChangePageWithNavigator(_totalPages - 1);
    }

    // ----- reset -----

    public void OnResetProgressEvent()
    {
        Progress.ForgetCompletions();
        Array.Clear(_inventionStates);
        _currentPageIndex = 0;
        DestroyLivePages();
        hasUnlockedBonusInvention = IsBonusInventionUnlocked();
        DestroyNavigation();
        CreatePages();
        CreateNavigationGUI();
        foreach (var key in Settings.StoredKeys.ResetProgressKeys) World.Preferences.DeleteKey(key);
    }

    private void DestroyNavigation()
    {
        for (var i = 0; i < _navigators.Length; i++)
        {
            World.DestroyImmediate(_navigators[i]);
            _navigators[i] = null;
        }
        World.DestroyImmediate(_navigatorMarker);
        _navigatorMarker = null;
        World.DestroyImmediate(World.Find("NavigatorContainer"));
    }
}
