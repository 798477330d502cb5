using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>The stored state of one invention.</summary>
public enum InventionState { noSavedProgress = 0, completed = 1 }

/// <summary>
/// The main menu's controller, added to the persistent controller each time the menu is entered:
/// reads the completion of the 37 inventions, keeps the rules that follow from them (which pages
/// and the bonus invention are open), records a completion on the return from an invention and
/// decides its rewards, starts an invention when an open icon is tapped, and resets the progress.
/// Its jobs are each a class of their own: the scenery (<see cref="MenuScenery"/>), the live pages
/// (<see cref="PageBook"/>), the page turning (<see cref="PageTurner"/>), the navigation row, the
/// cogs, the taps (<see cref="MenuTaps"/>), the reward show (<see cref="RewardShow"/>) and the
/// developer shortcuts.
/// </summary>
public sealed class PageManager : Component, IMenuController, IFrameUpdate
{
    public const int INVENTIONS_PER_PAGE = 6;
    public const float BIG_COG_SPEED = 0.00005f;
    public const float SMALL_COG_SPEED = BIG_COG_SPEED * 2;
    public const string PAGES_PARENT_NAME = "pagesParent";
    public const float TAP_THRESHOLD = 0.02f;
    public const float SWIPE_THRESHOLD = 0.15f;
    public const float TOUCH_RESET_TIME = 0.3f;
    public const float NAVIGATOR_TRANSITION_TIME = 1.0f;
    public const float IDLE_COG_SPEED = 2500f;
    public const float STAR_DELAY = 1.5f;
    public const float BONUS_PAGE_DELAY = 4f;
    public const float LOCK_FALL_TIME = 4f;

    /// <summary>
    /// The throw is one impulse on a body of this mass: up to 1,200 world units per second up
    /// and 150 sideways, against the menu's gravity (see the scene's gravity), so the locks rise
    /// above the icons and fall off the screen within the 4 s.
    /// </summary>
    public const float LOCK_MASS = 20f;

    private readonly float _buttonZ = 6f;
    private int _currentPageIndex;
    private int _totalPages;
    private AudioClip? _buttonClick;
    private readonly int[] _inventionStates = new int[Settings.NR_OF_INVENTIONS];
    private bool _subscribed;
    public bool hasUnlockedBonusInvention;

    private MenuScenery _scenery = null!;
    private MenuCogs _cogs = null!;
    private PageBook _book = null!;
    private NavigationRow _navigation = null!;
    private PageTurner _turner = null!;
    private MenuTaps _taps = null!;
    private RewardShow _rewards = null!;
    private DeveloperShortcuts _developerShortcuts = null!;

    /// <summary>
    /// The page area that cuts what the menu draws of its pages (in this engine a clip area
    /// plays the part of the menu's clipping material); the sparkles of the icons use it too.
    /// </summary>
    public static ClipArea? ClippingMaterialMainMenu => GameWorld.Current.MenuClipping;

    public int CurrentPageIndex { get => _currentPageIndex; internal set => _currentPageIndex = value; }
    public int TotalPages => _totalPages;
    public Page? CenterPage => _book.Center;
    public Page? LeftPage => _book.Left;
    public Page? RightPage => _book.Right;
    public SceneObject? PagesParent => _book.Root;
    public IReadOnlyList<int> InventionStates => _inventionStates;
    public IReadOnlyList<Cog> Cogs => _cogs.All;
    public SceneObject? Medal => _book.Medal;
    public SceneObject? DiplomaWindowObject => _scenery.DiplomaWindowObject;
    public DiplomaWindow? DiplomaWindowScript => _scenery.DiplomaWindowScript;
    public bool IsAllowingPlayerInput => _turner.IsAllowingPlayerInput;
    public Ease EaseType => _turner.EaseType;
    public bool IsInPopup => _turner.IsInPopup;
    public IReadOnlyList<SceneObject?> Navigators => _navigation.Dots;
    public SceneObject? NavigatorMarker => _navigation.Marker;

    internal AudioClip? ButtonClick => _buttonClick;
    private Progress Progress => GameWorld.Of(World).Progress;
    internal SceneObject? PagesTouchArea => _scenery.PagesTouchArea;

    /// <summary>One page of the menu: its object, its icon slots and its two arrows.</summary>
    public sealed class Page(SceneObject gameObj, SceneObject?[] inventionSlots, SceneObject?[] arrows)
    {
        public SceneObject gameObj = gameObj;
        public Transform transform = gameObj.Transform;
        public SceneObject?[] inventionSlots = inventionSlots;
        /// <summary>[0] the left arrow, [1] the right arrow; empty where no page lies that way.</summary>
        public SceneObject?[] arrows = arrows;
    }

    /// <summary>A background cog that turns with the pages; cogs named "...Right" turn the other way.</summary>
    public sealed class Cog(SceneObject gameObj, int rotationDirection, float speed)
    {
        public SceneObject gameObj = gameObj;
        public Transform transform = gameObj.Transform;
        public int rotationDirection = rotationDirection;
        public float speed = speed;

        /// <summary>Turns at once about z by direction × amount × speed radians.</summary>
        public void Rotate(float amount) =>
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotationDirection * amount * speed) * transform.LocalRotation;

        public void RotateReset(float amount, Ease easeType, float time) =>
            Tween.RotateByTurns(gameObj, new Vector3(0, 0, amount * 5 * speed * rotationDirection), time).SetEase(easeType);

        /// <summary>The direction of the flip plays no part: the amount carries the sense.</summary>
        public void RotatePageChange(float amount, Ease easeType, float time, int flippingDirection = 0) =>
            Tween.RotateByTurns(gameObj, new Vector3(0, 0, amount * -5 * speed * rotationDirection), time).SetEase(easeType);
    }

    // ----- creation -----

    protected internal override void OnCreated()
    {
        _buttonClick = World.Resources.Load<AudioClip>(Settings.AudioClips.buttonClicked);
        _scenery = new MenuScenery(this);
        _cogs = new MenuCogs(World);
        _book = new PageBook(this);
        _totalPages = (int)MathF.Ceiling(Settings.NR_OF_INVENTIONS / (float)INVENTIONS_PER_PAGE);
        _navigation = new NavigationRow(this, _totalPages);
        _turner = new PageTurner(this, _book, _navigation, _cogs);
        _taps = new MenuTaps(this, _book, _scenery, _navigation, _turner);
        _rewards = new RewardShow(this, _book, _navigation, _cogs, _turner);
        _developerShortcuts = new DeveloperShortcuts(this);
        for (var i = 0; i < Settings.NR_OF_INVENTIONS; i++)
            _inventionStates[i] = (int)(Progress.IsCompleted(i) ? InventionState.completed : InventionState.noSavedProgress);

        var touches = TouchManager.Instance;
        touches.BeganTouchEvent += OnBeganTouch;
        if (_totalPages > 1) touches.MovedTouchEvent += OnMovedTouch;
        touches.EndedTouchEvent += OnEndedTouch;
        touches.CanceledTouchEvent += OnCanceledTouch;
        WindowEventManager.Instance.ClosedWindowEvent += OnClosedWindowEvent;
        WindowEventManager.Instance.ResetProgressEvent += OnResetProgressEvent;
        _subscribed = true;
    }

    protected internal override void OnDestroyed()
    {
        if (_subscribed)
        {
            var touches = TouchManager.Instance;
            touches.BeganTouchEvent -= OnBeganTouch;
            touches.MovedTouchEvent -= OnMovedTouch;
            touches.EndedTouchEvent -= OnEndedTouch;
            touches.CanceledTouchEvent -= OnCanceledTouch;
            WindowEventManager.Instance.ClosedWindowEvent -= OnClosedWindowEvent;
            WindowEventManager.Instance.ResetProgressEvent -= OnResetProgressEvent;
            _subscribed = false;
        }
        _book.Forget();
        _navigation.Forget();
    }

    // ----- the scene manager's entries -----

    public void SetCurrentPage(int pageIndex) => _currentPageIndex = pageIndex;
    public void BuildMenu() => RenderPage();
    public void BuildAfterCompletion(int returnPageIndex, int completedInventionIndex) => RenderPage(returnPageIndex, completedInventionIndex);

    public void RenderPage(int pageIndex)
    {
        _currentPageIndex = pageIndex;
        RenderPage();
    }

    /// <summary>Builds the whole menu on the current page.</summary>
    public void RenderPage()
    {
        hasUnlockedBonusInvention = IsBonusInventionUnlocked();
        _scenery.CreateCharacters(_buttonZ);
        if (_scenery.CreateBackgrounds(_cogs, out var clipping))
        {
            _book.CutTo(clipping);
            GameWorld.Of(World).MenuClipping = clipping;
        }
        _scenery.CreateDiplomaWindow(hasUnlockedBonusInvention);
        _book.CreatePages();
        CreateNavigationGUI();
    }

    internal Camera? MainCamera
    {
        get
        {
            var camera = World.MainCamera;
            if (camera is null) Log.Warning("Quillhaven: the menu finds no main camera.");
            return camera;
        }
    }

    /// <summary>The viewport x of the right edge: the screen's, or that of a centred 16:9 area on a super-wide screen.</summary>
    public static float RightEdgeViewportX(Vector2 screen)
    {
        int w = (int)screen.X, h = Math.Max(1, (int)screen.Y);
        if (w / h < 2) return 1f;
        return (screen.X - (screen.X - screen.Y * 16f / 9f) * 0.5f) / screen.X;
    }

    // ----- every frame, touches and taps -----

    public void OnFrame(float deltaTime)
    {
        _developerShortcuts.OnFrame();
        _turner.OnFrame(deltaTime);
    }

    public void OnBeganTouch(GenericTouch[] touches) => _turner.OnBeganTouch(touches);
    public void OnMovedTouch(GenericTouch[] touches) => _turner.OnMovedTouch(touches);
    public void OnEndedTouch(GenericTouch[] touches) => _turner.OnEndedTouch(touches);
    public void OnCanceledTouch(GenericTouch[] touches) => _turner.OnCanceledTouch(touches);

    public void OnClosedWindowEvent(SceneObject windowObject)
    {
        if (_scenery.DiplomaWindowObject is { } window && windowObject == window) _turner.IsInPopup = false;
    }

    public void ResetPagePosition() => _turner.ResetPagePosition();

    /// <summary>Dispatches a tap at a screen position to the first rule that names what the ray hit.</summary>
    public bool ClickTouch(Vector3 clickPosition) => _taps.ClickTouch(clickPosition);

    // ----- page turning -----

    public void TouchReset(Ease easeType) => _turner.TouchReset(easeType);
    public void ChangePage(Vector3 pagesMoveDirection) => _turner.ChangePage(pagesMoveDirection);
    public void ChangePageWithNavigator(int targetPageIndex) => _turner.ChangePageWithNavigator(targetPageIndex);

    /// <summary>After a slide: the page that came in becomes the centre and gets new neighbours.</summary>
    public void PageChangeComplete(Vector3 pagesMoveDirection) => _turner.PageChangeComplete(pagesMoveDirection);

    public void CreateNavigationGUI() => _navigation.Create(_buttonZ);
    public void RotateCogs(float amount) => _cogs.Rotate(amount);
    public void PlayRandomCogsSound() => _cogs.PlayRandomSound();

    // ----- arithmetic and rules -----

    /// <summary>Whether a page can be reached from pageIndex in a direction (-1 left, +1 right).</summary>
    public bool HasMorePages(int direction, int pageIndex)
    {
        if (direction < 0) return pageIndex - 1 >= 0;
        if (pageIndex + 1 < _totalPages - 1) return true;
        return hasUnlockedBonusInvention && IsBonusPage(pageIndex + 1);
    }

    public bool IsBonusPage(int pageIndex) => pageIndex != 0 && pageIndex == _totalPages - 1;
    public static bool IsBonusInvention(int inventionIndex) => inventionIndex == Settings.NR_OF_INVENTIONS - 1;
    public static int GetPageStartInventionIndex(int pageIndex) => pageIndex * INVENTIONS_PER_PAGE;
    public static int GetPageEndInventionIndex(int pageIndex) => Math.Min(INVENTIONS_PER_PAGE * (pageIndex + 1), Settings.NR_OF_INVENTIONS);
    public int ConvertSlotIndexToInventionIndex(int slotIndex) => slotIndex + _currentPageIndex * INVENTIONS_PER_PAGE;
    public static int ConvertInventionIndexToSlotIndex(int inventionIndex) => inventionIndex % INVENTIONS_PER_PAGE;

    /// <summary>Page 0 and the bonus page are open; any other page after four completions on the page before it.</summary>
    public bool IsPageIndexUnlocked(int pageIndex)
    {
        if (pageIndex == 0 || IsBonusPage(pageIndex)) return true;
        var completed = 0;
        // Only the value 1 is a completion: a hand-edited 4 or -1 counts as none.
        for (var k = GetPageStartInventionIndex(pageIndex - 1); k < GetPageEndInventionIndex(pageIndex - 1); k++)
            if (_inventionStates[k] == (int)InventionState.completed) completed++;
        return completed >= Settings.NR_OF_INVENTIONS_COMPLETED_TO_UNLOCK_NEXT_PAGE;
    }

    public bool IsBonusInventionUnlocked() =>
        Settings.HAS_BONUS_INVENTION && CountCompletedInventions() >= Settings.NR_OF_INVENTIONS - 1;

    public int CountCompletedInventions() => _inventionStates.Count(s => s == (int)InventionState.completed);

    public bool IsLastRemainingInvention(int inventionIndex) =>
        CountCompletedInventions() + 2 == Settings.NR_OF_INVENTIONS && _inventionStates[inventionIndex] != (int)InventionState.completed;

    // ----- the icon tap: the visit starts -----

    public void ClickedInventionIcon(int inventionSlotIndex)
    {
        if (_book.Center?.inventionSlots.ElementAtOrDefault(inventionSlotIndex) is not { } icon) return;
        var k = ConvertSlotIndexToInventionIndex(inventionSlotIndex);
        if (k >= Settings.NR_OF_INVENTIONS) return;
        if (!IsBonusInvention(k) && MenuTaps.ShakeIfLocked(icon)) return;

        _turner.IsAllowingPlayerInput = false;
        StartSequence(_turner.SettleForInvention());
        PageBook.TurnCollidersForPage(_book.Center, false);
        if (icon.FindChild("InventionImage") is { } image) Tween.PunchScale(image, new Vector3(-0.5f, -0.5f, -0.5f), 1.5f);
        Log.Info("clicked " + icon.Name + " and loading the invention!");
        GameController.PlaySound(_buttonClick);
        if (GameController.sceneManager is not { } scenes)
        {
            Log.Warning("Quillhaven: the menu has no scene manager to start " + icon.Name + " with.");
            return;
        }
        scenes.GoToInvention(k, _currentPageIndex, _inventionStates[k] != (int)InventionState.completed, IsLastRemainingInvention(k));
    }

    // ----- a completion and its rewards -----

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
        Log.Info("completedInventionIndex: " + k.ToString(CultureInfo.InvariantCulture));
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
        if (onBonusPage) _rewards.SlotChild(k, "Medal")?.SetActive(true);
        if (SceneManager.willCompletingInventionYieldAStar)
            StartSequence(onBonusPage ? ShowMedalRecievedRoutine(k) : ShowStarRecievedRoutine(k));
        if (SceneManager.willCompletingInventionYieldAStar && n == Settings.NR_OF_INVENTIONS_COMPLETED_TO_UNLOCK_NEXT_PAGE)
            StartSequence(ShowUnlockRoutine(k));
        else if (SceneManager.willCompletingInventionUnlocksBonus)
            StartSequence(ChangeToBonusPageRoutine());
    }

    public IEnumerator<Wait> ShowStarRecievedRoutine(int completedInventionIndex) =>
        _rewards.ShowAward(_rewards.SlotChild(completedInventionIndex, "Star"), 0.5f);

    public IEnumerator<Wait> ShowMedalRecievedRoutine(int completedInventionIndex) =>
        _rewards.ShowAward(_rewards.SlotChild(completedInventionIndex, "Medal"), 0.3f);

    /// <summary>Shows the next page's locks, slides there, throws them off and slides back: about 7.2 s.</summary>
    public IEnumerator<Wait> ShowUnlockRoutine(int completedInventionIndex) => _rewards.ShowUnlockRoutine();

    /// <summary>One lock: it opens after a random moment, then flies off the page and falls.</summary>
    public IEnumerator<Wait> UnlockLockRoutine(SceneObject aLock) => _rewards.UnlockLockRoutine(aLock);

    public IEnumerator<Wait> ChangeToBonusPageRoutine() => _rewards.ChangeToBonusPageRoutine();

    /// <summary>The developer shortcut's progress: inventions 1 to 36 completed.</summary>
    internal void RunF12Logic()
    {
        for (var i = 1; i < Settings.NR_OF_INVENTIONS; i++)
        {
            _inventionStates[i] = (int)InventionState.completed;
            Progress.RecordCompletion(i);
        }
        Log.Info("All inventions unlocked!");
    }

    // ----- reset -----

    public void OnResetProgressEvent()
    {
        Progress.ForgetCompletions();
        Array.Clear(_inventionStates);
        _currentPageIndex = 0;
        _book.DestroyLivePages();
        hasUnlockedBonusInvention = IsBonusInventionUnlocked();
        _navigation.Destroy();
        _book.CreatePages();
        CreateNavigationGUI();
        foreach (var key in Settings.StoredKeys.ResetProgressKeys) World.Preferences.DeleteKey(key);
    }
}
