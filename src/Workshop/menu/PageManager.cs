using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>The stored state of one invention.</summary>
public enum InventionState { noSavedProgress = 0, completed = 1 }

/// <summary>
/// The main menu's controller, added to the persistent controller each time the menu is entered:
/// reads the completion of the 37 inventions, builds the backgrounds with their cogs, the two
/// characters, the three live pages of invention icons (the page shown and its neighbours) and
/// the navigation row, and starts an invention when an open icon is tapped. Its other halves
/// move the pages (<c>PageManager.Navigation.cs</c>) and play the rewards after a completion
/// (<c>PageManager.Rewards.cs</c>).
/// </summary>
public sealed partial class PageManager : Component, IMenuController, IFrameUpdate
{
    public const int INVENTIONS_PER_PAGE = 6;
    public const float BIG_COG_SPEED = 0.00005f;
    public const float SMALL_COG_SPEED = BIG_COG_SPEED * 2;
    public const string PAGES_PARENT_NAME = "pagesParent";

    /// <summary>Local positions of the six slots on a page: two rows of three.</summary>
    private static readonly Vector3[] _initialInventionPositions =
    [
        new(-212, 48, 10), new(0, 48, 10), new(212, 48, 10),
        new(-212, -112, 10), new(0, -112, 10), new(212, -112, 10),
    ];

    private static readonly Vector3 BonusIconPosition = new(0, -33, 10);
    private static readonly Vector3 LeftArrowPosition = new(-334, -35, 10);
    private static readonly Vector3 RightArrowPosition = new(334, -35, 10);
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Right = new(1, 0, 0);

    private SceneObject? _pages;
    private Transform? _pagesTransform;
    private Page? _centerPage, _leftPage, _rightPage;
    private int _currentPageIndex;
    private int _totalPages;
    private readonly float _pagesDistance = 860f;
    private readonly float _buttonZ = 6f;
    private SceneObject? _brommel, _mossik;
    private SceneObject? _medal;
    private SceneObject? _diplomaWindow;
    private DiplomaWindow? _diplomaWindowScript;
    private ClipArea? _clipping;
    private Transform? _pageClippingTransform;
    private SceneObject? _overlay1;
    private AudioClip? _buttonClick;
    private readonly int[] _inventionStates = new int[Settings.NR_OF_INVENTIONS];
    private bool _subscribed;
    public bool hasUnlockedBonusInvention;

    /// <summary>
    /// The page area that cuts what the menu draws of its pages (in this engine a clip area
    /// plays the part of the menu's clipping material); the sparkles of the icons use it too.
    /// </summary>
    public static ClipArea? ClippingMaterialMainMenu => GameWorld.Current.MenuClipping;

    public int CurrentPageIndex => _currentPageIndex;
    public int TotalPages => _totalPages;
    public Page? CenterPage => _centerPage;
    public Page? LeftPage => _leftPage;
    public Page? RightPage => _rightPage;
    public SceneObject? PagesParent => _pages;
    public IReadOnlyList<int> InventionStates => _inventionStates;
    public IReadOnlyList<Cog> Cogs => _cogs;
    public SceneObject? Medal => _medal;
    public SceneObject? DiplomaWindowObject => _diplomaWindow;
    public DiplomaWindow? DiplomaWindowScript => _diplomaWindowScript;
    public bool IsAllowingPlayerInput => _isAllowingPlayerInput;
    private Progress Progress => GameWorld.Of(World).Progress;

    /// <summary>One page of the menu: its object, its icon slots and its two arrows.</summary>
    public sealed class Page(SceneObject gameObj, SceneObject?[] inventionSlots, SceneObject?[] arrows)
    {
        public SceneObject gameObj = gameObj;
        public Transform transform = gameObj.Transform;
        public SceneObject?[] inventionSlots = inventionSlots;
        /// <summary>[0] the left arrow, [1] the right arrow; empty where no page lies that way.</summary>
        public SceneObject?[] arrows = arrows;
    }

    // ----- creation -----

    protected internal override void OnCreated()
    {
        _buttonClick = World.Resources.Load<AudioClip>(Settings.AudioClips.buttonClicked);
        _pages = World.CreateObject(PAGES_PARENT_NAME);
        _pagesTransform = _pages.Transform;
        _totalPages = (int)MathF.Ceiling(Settings.NR_OF_INVENTIONS / (float)INVENTIONS_PER_PAGE);
        _navigatorOffset = new Vector3(-(_navigationPositionScale * _totalPages - _navigationPositionScale), 0, 0);
        _navigators = new SceneObject?[_totalPages];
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
        _pages = null;
        _pagesTransform = null;
        DestroyLivePages();
        for (var i = 0; i < _navigators.Length; i++) _navigators[i] = null;
        _navigatorMarker = null;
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
        CreateCharacters();
        CreateBackgrounds();
        CreateDiplomaWindow();
        CreatePages();
        CreateNavigationGUI();
    }

    // ----- characters, backgrounds, diploma -----

    private Camera? MainCamera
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

    private void CreateCharacters()
    {
        var v = RightEdgeViewportX(World.Device.ScreenSize);
        var f = MainCamera?.ViewportToWorldPoint(new Vector3(v, v, v)).X ?? 0f;

        var brommelParent = Instantiate(Settings.ResourceTemplates.Brommel);
        if (brommelParent is not null)
        {
            brommelParent.Name = Settings.ResourceTemplates.Brommel;
            _brommel = brommelParent.FindChild("Brommel");
            var g = HalfWidth(_brommel);
            brommelParent.Transform.Position = new Vector3(f - 1.1f * g, 0, _buttonZ);
        }

        var mossikParent = Instantiate(Settings.ResourceTemplates.Mossik);
        if (mossikParent is not null)
        {
            mossikParent.Name = Settings.ResourceTemplates.Mossik;
            _mossik = mossikParent.FindChild("Mossik");
            var m = HalfWidth(_mossik);
            var y = mossikParent.Transform.Position.Y;
            mossikParent.Transform.Position = new Vector3(-(f - 1.5f * m), y - 262, 6);
            if (_mossik?.FindChild("Tail") is { } tail) tail.Transform.LocalPosition += new Vector3(-66, 21, 0);
        }

        if (_brommel?.GetComponent<Brommel>() is { } narrator) narrator.mossik = _mossik?.GetComponent<Mossik>();
    }

    private static float HalfWidth(SceneObject? obj) => obj?.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0f;

    private void CreateBackgrounds()
    {
        var backgrounds = Instantiate(Settings.ResourceTemplates.Backgrounds);
        if (backgrounds is null) return;
        backgrounds.Name = Settings.ResourceTemplates.Backgrounds;
        _pageClippingTransform = backgrounds.FindChild("PageClipping")?.Transform;
        _overlay1 = backgrounds.FindChild("Overlay1");
        _clipping = _pageClippingTransform?.Object.GetComponent<ClipArea>();
        if (_clipping is null) Log.Warning("Quillhaven: \"Backgrounds\" has no clip area on \"PageClipping\"; the pages are drawn uncut.");
        GameWorld.Of(World).MenuClipping = _clipping;

        _cogs.Clear();
        if (World.Find("Cogs") is not { } cogs) return;
        for (var i = 0; i < cogs.Transform.ChildCount; i++)
        {
            var child = cogs.Transform.GetChild(i).Object;
            _cogs.Add(new Cog(child, child.Name.EndsWith("Right", StringComparison.Ordinal) ? 1 : -1, i <= 2 ? BIG_COG_SPEED : SMALL_COG_SPEED));
        }
    }

    /// <summary>Only once the bonus invention is unlocked; the medal opens it.</summary>
    private void CreateDiplomaWindow()
    {
        if (_diplomaWindow is { IsDestroyed: false } old) World.DestroyImmediate(old);
        _diplomaWindow = null;
        _diplomaWindowScript = null;
        if (!hasUnlockedBonusInvention) return;
        _diplomaWindow = Instantiate(Settings.ResourceTemplates.DiplomaWindow);
        if (_diplomaWindow is null) return;
        _diplomaWindow.Name = Settings.ResourceTemplates.DiplomaWindow;
        _diplomaWindowScript = _diplomaWindow.AddComponent<DiplomaWindow>();
    }

    private SceneObject? Instantiate(string template, Transform? parent = null)
    {
        var t = World.Resources.Load<Template>(template);
        if (t is null)
        {
            Log.Error($"Quillhaven: the menu's template \"{template}\" is missing.");
            return null;
        }
        return World.Instantiate(t, parent);
    }

    // ----- pages -----

    /// <summary>Whether a page can be reached from pageIndex in a direction (-1 left, +1 right).</summary>
    public bool HasMorePages(int direction, int pageIndex)
    {
        if (direction < 0) return pageIndex - 1 >= 0;
        if (pageIndex + 1 < _totalPages - 1) return true;
        return hasUnlockedBonusInvention && IsBonusPage(pageIndex + 1);
    }

    private void CreatePages()
    {
        _centerPage = CreatePage(Vector3.Zero, _currentPageIndex);
        _leftPage = CreateFlippingPage(Vector3.Zero, _currentPageIndex - 1);
        _rightPage = CreateFlippingPage(Vector3.Zero, _currentPageIndex + 1);
        TurnCollidersForPage(_centerPage, true);
        TurnCollidersForPage(_leftPage, false);
        TurnCollidersForPage(_rightPage, false);
    }

    private Page? CreateFlippingPage(Vector3 positionBeforeOffset, int pageIndex)
    {
        var direction = pageIndex < _currentPageIndex ? -1 : 1;
        if (!HasMorePages(direction, _currentPageIndex)) return null;
        return CreatePage(positionBeforeOffset + new Vector3(direction * _pagesDistance, 0, 0), pageIndex);
    }

    private Page CreatePage(Vector3 offset, int pageIndex)
    {
        var obj = World.CreateObject("Page" + pageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), _pagesTransform);
        obj.Transform.Position += offset;
        var slots = IsBonusPage(pageIndex) ? CreateBonusPageContent(obj) : CreateRegularPageContent(obj, pageIndex);
        return new Page(obj, slots, CreatePageArrows(obj, pageIndex));
    }

    private SceneObject?[] CreateBonusPageContent(SceneObject page)
    {
        var slots = new SceneObject?[1];
        var icon = Instantiate(Settings.ResourceTemplates.BonusInventionIcon, page.Transform);
        if (icon is null) return slots;
        icon.Name = BuildSettings.INVENTION_BONUS;
        icon.Transform.LocalPosition = BonusIconPosition;
        _medal = icon.FindChild("Medal");
        _medal?.SetActive(_inventionStates[Settings.NR_OF_INVENTIONS - 1] == (int)InventionState.completed);
        SetInventionImage(icon, BuildSettings.INVENTION_BONUS);
        AddToClipping(icon);
        slots[0] = icon;
        return slots;
    }

    private SceneObject?[] CreateRegularPageContent(SceneObject page, int pageIndex)
    {
        var slots = new SceneObject?[INVENTIONS_PER_PAGE];
        var open = IsPageIndexUnlocked(pageIndex);
        for (var k = GetPageStartInventionIndex(pageIndex); k < GetPageEndInventionIndex(pageIndex); k++)
        {
            var icon = Instantiate(Settings.ResourceTemplates.InventionIcon, page.Transform);
            if (icon is null) continue;
            var name = BuildSettings.FULL_INVENTION_ORDER[k];
            icon.Name = name;
            icon.Transform.LocalPosition = _initialInventionPositions[ConvertInventionIndexToSlotIndex(k)];
            if (icon.FindChild("Lock") is { } lockObj)
            {
                lockObj.Transform.LocalRotation = Mathx.Euler(0, 0, World.Random.Range(-15f, 15f));
                if (open) lockObj.SetActive(false);
            }
            icon.FindChild("Star")?.SetActive(_inventionStates[k] == (int)InventionState.completed);
            SetInventionImage(icon, name);
            AddToClipping(icon);
            slots[k - GetPageStartInventionIndex(pageIndex)] = icon;
        }
        return slots;
    }

    private static void SetInventionImage(SceneObject icon, string name)
    {
        if (icon.FindChild("InventionImage")?.GetComponent<Sprite>() is { } image) image.SetElement(name);
    }

    private SceneObject?[] CreatePageArrows(SceneObject page, int pageIndex)
    {
        var arrows = new SceneObject?[2];
        if (HasMorePages(-1, pageIndex) && Instantiate(Settings.ResourceTemplates.Arrow, page.Transform) is { } left)
        {
            left.Name = "ArrowLeft";
            left.Transform.LocalPosition = LeftArrowPosition;
            if (left.GetComponent<BoxCollider>() is { } box) box.Center = box.Center with { X = -box.Center.X };
            if (left.GetComponent<Sprite>() is { } sprite) sprite.MirrorX = true;
            AddToClipping(left);
            arrows[0] = left;
        }
        if (HasMorePages(1, pageIndex) && Instantiate(Settings.ResourceTemplates.Arrow, page.Transform) is { } right)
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

    private static void TurnCollidersForPage(Page? page, bool on)
    {
        if (page is null) return;
        foreach (var collider in page.gameObj.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Enabled = on;
    }

    private void DestroyPage(Page? page)
    {
        if (page is null) return;
        foreach (var slot in page.inventionSlots) World.DestroyImmediate(slot);
        World.DestroyImmediate(page.gameObj);
    }

    private void DestroyLivePages()
    {
        DestroyPage(_centerPage);
        DestroyPage(_leftPage);
        DestroyPage(_rightPage);
        _centerPage = _leftPage = _rightPage = null;
    }

    // ----- arithmetic and rules -----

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

    // ----- the icon tap -----

    public void ClickedInventionIcon(int inventionSlotIndex)
    {
        if (_centerPage?.inventionSlots.ElementAtOrDefault(inventionSlotIndex) is not { } icon) return;
        var k = ConvertSlotIndexToInventionIndex(inventionSlotIndex);
        if (k >= Settings.NR_OF_INVENTIONS) return;
        if (!IsBonusInvention(k) && icon.FindChild("Lock") is { ActiveSelf: true } lockObj)
        {
            Log.Info("clicked " + icon.Name + " it was locked!");
            Tween.PunchRotation(lockObj, new Vector3(0, 0, 30), 1f);
            GameController.PlaySound(Sound.GetSFX(Sound.SFX_LOCKED));
            return;
        }

        _isAllowingPlayerInput = false;
        StartSequence(TouchResetOnClickingInventionRoutine());
        TurnCollidersForPage(_centerPage, false);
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
}
