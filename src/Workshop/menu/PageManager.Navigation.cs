/*
 * Turns touches into slides of the pages parent in two stages. The touch handlers note what is
 * wanted (a reset, a dot's page, a direction, a drag position), and OnFrame acts on one of these
 * per frame, in a fixed order. A page change closes _isAllowingPlayerInput and runs SlidePages,
 * after which PageChangeComplete rebuilds the three pages and opens input again; a slide back
 * opens it at the end of TouchResetRoutine. _currentPageIndex changes before the slide starts,
 * because the marker and the new neighbours are worked out from it.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The moving half of the menu: the pages follow the finger, a release decides between a tap, a
/// slide back and a page change; arrows and the navigation row change pages too; after every
/// slide the three live pages are rebuilt around the new page; the cogs turn with the pages.
/// </summary>
public sealed partial class PageManager
{
    /// <summary>
    /// Share of the screen width a touch must pass to count as a drag: on 1280 px that is 0.02 ×
    /// 1280 = 25.6 px. Anything shorter ends as a tap.
    /// </summary>
    public const float TAP_THRESHOLD = 0.02f;
    /// <summary>
    /// Share of the screen width between press and release that changes the page: 0.15 × 1280 = 192
    /// px. A shorter drag slides back.
    /// </summary>
    public const float SWIPE_THRESHOLD = 0.15f;
    public const float TOUCH_RESET_TIME = 0.3f;
    public const float NAVIGATOR_TRANSITION_TIME = 1.0f;
    public const float IDLE_COG_SPEED = 2500f;

    /// <summary>Read once, so both drag styles stay compiled.</summary>
    private static readonly bool MovementUsesLerp = Settings.MENU_MOVEMENT_USES_LERP;

    /// <summary>
    /// False while the pages slide on their own. The touch handlers then ignore input and OnFrame
    /// wipes pending moves, so code that closes it needs a way to open it again.
    /// </summary>
    private bool _isAllowingPlayerInput = true;
    private bool _isToResetTouch;
    private bool _isInPopup;
    private bool _isTouchingPages;
    private bool _isTouchMovingPages;
    /// <summary>
    /// Lets one tween at a time move the pages: SlidePages and TouchResetRoutine end at once when
    /// it is set.
    /// </summary>
    private bool _isPagesTweening;
    /// <summary>
    /// Screen position of the press; zero means there is none, and moves and releases are then
    /// ignored.
    /// </summary>
    private Vector3 _beganTouchPosition;
    /// <summary>
    /// World distance from the finger to the pages at the press, added to later finger positions so
    /// the pages don't jump under it.
    /// </summary>
    private Vector3 _moveOffset;
    /// <summary>
    /// Where the drag wants the pages; zero means no drag, and OnFrame then turns the cogs idly.
    /// </summary>
    private Vector3 _inputMovement;
    private Vector3 _movePagesInDirection;
    /// <summary>
    /// Page asked for by a dot; -1 means none, since 0 is a real page.
    /// </summary>
    private int _movePagesWithNavigatorTarget = -1;
    /// <summary>
    /// Arrows and dots switch this to EaseInOutSine for their slide; PageChangeComplete sets it
    /// back for the next swipe.
    /// </summary>
    private Ease _easeType = Ease.EaseOutSine;
    private readonly List<Cog> _cogs = [];
    private SceneObject?[] _navigators = [];
    private SceneObject? _navigatorMarker;
    private Vector3 _navigatorOffset;
    // Half the distance between two dots: their 56-unit targets (50 px at 1280x720) side by side.
    private readonly float _navigationPositionScale = 28f;
    private bool _F12_LogicHasRun;
    private bool _F11_LogicHasRun;

    public Ease EaseType => _easeType;
    public bool IsInPopup => _isInPopup;
    public IReadOnlyList<SceneObject?> Navigators => _navigators;
    public SceneObject? NavigatorMarker => _navigatorMarker;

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

        /// <summary>
        /// Pages at x travel -x on their way to zero, so the factor here is 5 where
        /// RotatePageChange has -5, and equal travel turns a cog the same way in both: coming back
        /// from 100 gives 5 × 100, a page change by -100 gives -5 × -100.
        /// </summary>
        public void RotateReset(float amount, Ease easeType, float time) =>
            Tween.RotateByTurns(gameObj, new Vector3(0, 0, amount * 5 * speed * rotationDirection), time).SetEase(easeType);

        /// <summary>The direction of the flip plays no part: the amount carries the sense.</summary>
        public void RotatePageChange(float amount, Ease easeType, float time, int flippingDirection = 0) =>
            Tween.RotateByTurns(gameObj, new Vector3(0, 0, amount * -5 * speed * rotationDirection), time).SetEase(easeType);
    }

    // ----- every frame -----

    public void OnFrame(float deltaTime)
    {
        RunDeveloperShortcuts();
        if (_pages is null || _pagesTransform is null) return;
        if (!_isAllowingPlayerInput)
        {
            // Dropped on every frame of a slide, so a gesture caught in it can't start another
            // move when input opens.
            _movePagesInDirection = _beganTouchPosition = _inputMovement = _moveOffset = Vector3.Zero;
            return;
        }
        // One wish per frame, and the first match wins: a reset beats a dot, a dot beats an arrow
        // or swipe, and idling or dragging comes last.
        if (_isToResetTouch) TouchReset(Ease.EaseInOutSine);
        else if (_movePagesWithNavigatorTarget != -1)
        {
            // The target has to differ from the current page: ChangePageWithNavigator returns
            // early on an equal one, and with no slide PageChangeComplete would not open input
            // again. ClickTouch queues a dot only when it differs.
            ChangePageWithNavigator(_movePagesWithNavigatorTarget);
            _isAllowingPlayerInput = false;
        }
        else if (_movePagesInDirection != Vector3.Zero)
        {
            // Pages moving right bring in the page before, so the sign is turned round: X above 0
            // asks HasMorePages for -1. With no page there, the pages spring back.
            if (HasMorePages(-Sign(_movePagesInDirection), _currentPageIndex))
            {
                _isAllowingPlayerInput = false;
                ChangePage(_movePagesInDirection);
            }
            else TouchReset(Ease.EaseOutBack);
            _movePagesInDirection = Vector3.Zero;
        }
        else if (_inputMovement == Vector3.Zero) RotateCogs(deltaTime * IDLE_COG_SPEED);
        else
        {
            // The lerp style covers deltaTime × 10 of the remaining way, a sixth at 60 frames per
            // second, and keeps its goal for the next frame; the direct style jumps there and
            // waits for the next touch move.
            if (MovementUsesLerp)
                _pagesTransform.Position = Vector3.Lerp(_pagesTransform.Position, _inputMovement, deltaTime * 10);
            else
            {
                _pagesTransform.Position = _inputMovement;
                _inputMovement = Vector3.Zero;
            }
            RotateCogs(-(_pagesTransform.Position.X - _inputMovement.X) * 5);
        }
    }

    private static int Sign(Vector3 direction) => direction.X < 0 ? -1 : 1;

    /// <summary>
    /// Developer shortcuts, only in development builds (a debug build or --dev): on a desktop a
    /// child at the keyboard would otherwise rewrite the stored progress. F12, or the pointer
    /// over the cat, marks inventions 1 to 36 completed; F11 loads the finale.
    /// </summary>
    private void RunDeveloperShortcuts()
    {
        if (!World.Device.IsDebugBuild) return;
        if (!_F12_LogicHasRun && MainCameraOrNull is { } camera)
        {
            var ray = camera.ScreenPointToRay(new Vector3(World.Input.MousePosition, 0));
            if (Physics.Raycast(World, ray, out var hit, 1000f) && hit.Collider!.Object.Name.Contains("Mossik", StringComparison.Ordinal))
                RunF12Logic();
        }
        if (World.Input.GetKey(Key.F12) && !_F12_LogicHasRun) RunF12Logic();
        if (World.Input.GetKey(Key.F11) && !_F11_LogicHasRun)
        {
            _F11_LogicHasRun = true;
            GameController.sceneManager?.GoToFinale();
        }
    }

    private Camera? MainCameraOrNull => World.MainCamera;

    private void RunF12Logic()
    {
        _F12_LogicHasRun = true;
        // Starts at 1, so entry 0 keeps its state. Pages already built aren't redrawn here; their
        // locks and stars follow when pages are next created.
        for (var i = 1; i < Settings.NR_OF_INVENTIONS; i++)
        {
            _inventionStates[i] = (int)InventionState.completed;
            Progress.RecordCompletion(i);
        }
        Log.Info("All inventions unlocked!");
    }

    // ----- touches -----

    public void OnBeganTouch(GenericTouch[] touches)
    {
        if (!_isAllowingPlayerInput || touches.Length == 0 || touches[0].phase != TouchPhase.Began || _isInPopup) return;
        // A press on the interface (the settings gear, a pop-up over the menu) is not the pages'.
        if (UiPointer.IsOverInterface(World, new Vector2(touches[0].position.X, touches[0].position.Y))) return;
        // Kept before the page area is tested, so a press outside it, on a dot or the narrator,
        // can still end as a tap.
        _beganTouchPosition = touches[0].position;
        if (MainCamera is not { } camera) return;
        var p = camera.ScreenToWorldPoint(_beganTouchPosition);
        if (_overlay1?.GetComponent<BoxCollider>() is { } area && area.Bounds.IntersectRay(new Ray(p, Vector3.UnitZ), out _))
        {
            _isTouchingPages = true;
            // With the pages at 0 and a press at world x 100 the offset is -100; a finger moved to
            // 150 then puts the pages at 50.
            if (_pagesTransform is not null) _moveOffset = _pagesTransform.Position - p;
        }
    }

    public void OnMovedTouch(GenericTouch[] touches)
    {
        if (!_isAllowingPlayerInput || !_isTouchingPages || touches.Length == 0) return;
        var touch = touches[0];
        // Once set, it holds until the touch ends, so a finger that returns to its start still
        // made a drag and not a tap.
        if (!_isTouchMovingPages && Vector3.Distance(_beganTouchPosition, touch.position) > TAP_THRESHOLD * World.Device.ScreenWidth)
            _isTouchMovingPages = true;
        if (touch.phase != TouchPhase.Moved) return;
        if (_beganTouchPosition == Vector3.Zero || _isInPopup) return;
        if (MainCamera is not { } camera) return;
        _inputMovement.X = camera.ScreenToWorldPoint(touch.position).X + _moveOffset.X;
    }

    public void OnEndedTouch(GenericTouch[] touches)
    {
        if (_isAllowingPlayerInput && touches.Length > 0 && touches[0].phase == TouchPhase.Ended && _beganTouchPosition != Vector3.Zero && !_isInPopup)
        {
            var end = touches[0].position;
            var d = Vector3.Distance(_beganTouchPosition, end);
            // A press outside the page area doesn't set _isTouchMovingPages, so it ends as a tap
            // at the release point however far it went.
            if (!_isTouchMovingPages) ClickTouch(end);
            else if (d > SWIPE_THRESHOLD * World.Device.ScreenWidth) _movePagesInDirection = _beganTouchPosition.X < end.X ? Right : Left;
            else ResetPagePosition();
        }
        _isTouchMovingPages = false;
        _isTouchingPages = false;
        _beganTouchPosition = Vector3.Zero;
        _inputMovement = Vector3.Zero;
    }

    public void OnCanceledTouch(GenericTouch[] touches)
    {
        if (_isAllowingPlayerInput && !_isInPopup) ResetPagePosition();
    }

    public void OnClosedWindowEvent(SceneObject windowObject)
    {
        if (_diplomaWindow is not null && windowObject == _diplomaWindow) _isInPopup = false;
    }

    /// <summary>
    /// Only asks for the slide back; the next OnFrame with input open starts it through TouchReset.
    /// </summary>
    public void ResetPagePosition()
    {
        _isToResetTouch = true;
        _inputMovement = Vector3.Zero;
        _beganTouchPosition = Vector3.Zero;
    }

    // ----- the tap -----

    /// <summary>Dispatches a tap at a screen position to the first rule that names what the ray hit.</summary>
    public bool ClickTouch(Vector3 clickPosition)
    {
        if (MainCamera is not { } camera) return true;
        if (!Physics.Raycast(World, camera.ScreenPointToRay(clickPosition), out var hit, camera.FarClip)) return true;
        if (_isInPopup) return true;
        var target = hit.Collider!.Object;

        if (_centerPage is { } page && target == page.arrows[0])
        {
            // The left arrow leads to the page before, which comes in as the pages move right.
            _movePagesInDirection = Right;
            _easeType = Ease.EaseInOutSine;
        }
        else if (_centerPage is not null && target == _centerPage.arrows[1])
        {
            _movePagesInDirection = Left;
            _easeType = Ease.EaseInOutSine;
        }
        else if (target == _brommel || target == _mossik)
            _brommel?.GetComponent<Brommel>()?.OnClicked();
        else if (_medal is not null && target == _medal)
        {
            // Further taps are blocked only if the window reports that it appeared; without a
            // diploma window the flag stays false and the menu keeps working.
            _isInPopup = _diplomaWindowScript?.Appear() ?? false;
            Tween.PunchScale(_medal, new Vector3(-0.3f, -0.3f, -0.3f), 1f);
            GameController.PlaySound(_buttonClick);
        }
        else if (Array.IndexOf(_navigators, target) is var dot and >= 0)
        {
            if (dot != _currentPageIndex)
            {
                _movePagesWithNavigatorTarget = dot;
                _easeType = Ease.EaseInOutSine;
                GameController.PlaySound(_buttonClick);
            }
        }
        else if (_centerPage is not null && Array.IndexOf(_centerPage.inventionSlots, target) is var slot and >= 0)
            ClickedInventionIcon(slot);
        else
        {
            ResetPagePosition();
            return false;
        }
        return true;
    }

    // ----- slides -----

    public void TouchReset(Ease easeType)
    {
        // Pages already at zero need no tween, so the request is dropped and input stays open.
        if (_pagesTransform is not null && _pagesTransform.Position != Vector3.Zero)
        {
            _isToResetTouch = false;
            Log.Info("a: reset");
            _isAllowingPlayerInput = false;
            foreach (var cog in _cogs) cog.RotateReset(_pagesTransform.Position.X, _easeType, 0.5f);
            PlayRandomCogsSound();
            StartSequence(TouchResetRoutine(easeType));
        }
        else _isToResetTouch = false;
    }

    private IEnumerator<Wait> TouchResetRoutine(Ease easeType)
    {
        if (_isPagesTweening || _pages is null) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(_pages, Vector3.Zero, TOUCH_RESET_TIME).SetEase(easeType).SetName("TouchReset");
        yield return Wait.Seconds(TOUCH_RESET_TIME);
        _isAllowingPlayerInput = true;
        _isPagesTweening = false;
    }

    private IEnumerator<Wait> TouchResetOnClickingInventionRoutine()
    {
        // Unlike TouchResetRoutine, this routine does not open input again, so the menu still
        // ignores touches when it ends.
        _isAllowingPlayerInput = false;
        var x = _pagesTransform?.Position.X ?? 0f;
        foreach (var cog in _cogs) cog.RotateReset(x, _easeType, 0.5f);
        PlayRandomCogsSound();
        if (_pages is null) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(_pages, Vector3.Zero, TOUCH_RESET_TIME).SetEase(_easeType).SetName("TouchReset");
        yield return Wait.Seconds(TOUCH_RESET_TIME);
        _isPagesTweening = false;
    }

    public void ChangePage(Vector3 pagesMoveDirection)
    {
        if (!HasMorePages(-Sign(pagesMoveDirection), _currentPageIndex)) return;
        var target = pagesMoveDirection * _pagesDistance;
        // A direction with X = -1 raises the index by one, from 2 to 3. The marker and the
        // rebuilding after the slide both read the new index.
        _currentPageIndex -= (int)pagesMoveDirection.X;
        StartSequence(UpdateNavigationMarkerRoutine());
        foreach (var cog in _cogs) cog.RotatePageChange(target.X, _easeType, 1);
        PlayRandomCogsSound();
        StartSequence(SlidePages(target, pagesMoveDirection, Settings.CHANGE_PAGE_TRANSITION_TIME, Settings.CHANGE_PAGE_TRANSITION_TIME + 0.1f));
    }

    private IEnumerator<Wait> SlidePages(Vector3 target, Vector3 direction, float time, float wait)
    {
        if (_isPagesTweening || _pages is null) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(_pages, target, time).SetEase(_easeType);
        // Both callers pass a wait 0.1 seconds longer than the tween, so the pages have arrived
        // before they are taken apart.
        yield return Wait.Seconds(wait);
        PageChangeComplete(direction);
        _isPagesTweening = false;
    }

    public void ChangePageWithNavigator(int targetPageIndex)
    {
        _movePagesWithNavigatorTarget = -1;
        Log.Info("targetPageIndex" + targetPageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                 " _currentPageIndex:" + _currentPageIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (targetPageIndex == _currentPageIndex) return;
        var direction = _currentPageIndex < targetPageIndex ? Left : Right;
        if (direction == Left)
        {
            // The neighbour gives its place to the chosen page, so a jump of any length is one
            // slide: from page 0 to 4, page 4 replaces page 1 on the right and comes in directly.
            DestroyPage(_rightPage);
            _rightPage = CreatePage(-direction * _pagesDistance, targetPageIndex);
        }
        else
        {
            DestroyPage(_leftPage);
            _leftPage = CreatePage(-direction * _pagesDistance, targetPageIndex);
        }
        var target = direction * _pagesDistance;
        _currentPageIndex = targetPageIndex;
        StartSequence(UpdateNavigationMarkerRoutine());
        foreach (var cog in _cogs) cog.RotatePageChange(target.X, _easeType, 1);
        PlayRandomCogsSound();
        StartSequence(SlidePages(target, direction, NAVIGATOR_TRANSITION_TIME, NAVIGATOR_TRANSITION_TIME + 0.1f));
    }

    /// <summary>After a slide: the page that came in becomes the centre and gets new neighbours.</summary>
    public void PageChangeComplete(Vector3 pagesMoveDirection)
    {
        if (_pagesTransform is null) return;
        // Taken off the parent before it returns to zero; otherwise that move would pull the
        // arrived page away from the centre again.
        foreach (var p in new[] { _leftPage, _centerPage, _rightPage }) p?.transform.SetParent(null, true);
        _pagesTransform.Position = Vector3.Zero;

        var oldCenter = _centerPage;
        if (pagesMoveDirection.X < 0)
        {
            DestroyPage(_leftPage);
            _centerPage = _rightPage;
        }
        else
        {
            DestroyPage(_rightPage);
            _centerPage = _leftPage;
        }
        DestroyPage(oldCenter);
        _leftPage = _rightPage = null;

        var from = _centerPage?.transform.Position ?? Vector3.Zero;
        _rightPage = CreateFlippingPage(from, _currentPageIndex + 1);
        _leftPage = CreateFlippingPage(from, _currentPageIndex - 1);
        foreach (var p in new[] { _leftPage, _centerPage, _rightPage })
        {
            if (p is null) continue;
            var position = p.transform.Position;
            p.transform.SetParent(_pagesTransform, true);
            p.transform.Position = new Vector3(position.X, position.Y, _pagesTransform.Position.Z);
        }
        TurnCollidersForPage(_centerPage, true);
        TurnCollidersForPage(_leftPage, false);
        TurnCollidersForPage(_rightPage, false);
        _isAllowingPlayerInput = true;
        _easeType = Ease.EaseOutSine;
    }

    // ----- the navigation row -----

    public void CreateNavigationGUI()
    {
        if (_centerPage is null || _totalPages <= 1) return;
        var container = World.CreateObject("NavigatorContainer");
        // The bonus page is the last one, so counting one less leaves its dot off.
        var n = hasUnlockedBonusInvention ? _totalPages : _totalPages - 1;
        for (var b = 0; b < n; b++)
        {
            var dot = Instantiate(Settings.ResourceTemplates.Navigator, container.Transform);
            if (dot is null) break;
            var step = _navigatorOffset + new Vector3(b * _navigationPositionScale * 2, 0, 0);
            dot.Name = "Navigator" + b.ToString(System.Globalization.CultureInfo.InvariantCulture);
            dot.Transform.LocalPosition += step;
            _navigators[b] = dot;
            if (b != _currentPageIndex) continue;
            _navigatorMarker = Instantiate(Settings.ResourceTemplates.NavigatorMarker, container.Transform);
            if (_navigatorMarker is not null) _navigatorMarker.Transform.LocalPosition += step;
        }
        container.Transform.Position = new Vector3(0, -266, _buttonZ);
    }

    private IEnumerator<Wait> UpdateNavigationMarkerRoutine()
    {
        if (_navigatorMarker is not { } marker) yield break;
        Tween.FadeTo(marker, 0, 0.5f, includeChildren: true);
        // 0.6 seconds outlast the 0.5 second fade, so the marker jumps unseen. It may have been
        // destroyed meanwhile, hence the check that follows.
        yield return Wait.Seconds(0.6f);
        if (marker.IsDestroyed) yield break;
        marker.Transform.LocalPosition = _navigatorOffset + new Vector3(_currentPageIndex * _navigationPositionScale * 2, 0, -0.1f);
        Tween.FadeTo(marker, 1, 0.5f, includeChildren: true);
    }

    // ----- cogs -----

    public void RotateCogs(float amount)
    {
        foreach (var cog in _cogs) cog.Rotate(amount);
    }

    /// <summary>
    /// Called once per slide rather than per cog, so one sound stands for all of them.
    /// </summary>
    public void PlayRandomCogsSound()
    {
        var r = World.Random.Range(0f, 2f);
        var name = r < 1 ? Sound.SFX_COGS_1 : r > 1 ? Sound.SFX_COGS_2 : Sound.SFX_COGS_3;
        GameController.PlaySound(Sound.GetSFX(name));
    }
}
