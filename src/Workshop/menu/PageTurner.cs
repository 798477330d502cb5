/*
 * Touches, arrows and dots store what they want, and OnFrame serves one wish per frame: settle
 * back first, then a jump to a page, a move by one page, and last the drag or the idle turning of
 * the cogs. A slide is a timed sequence; input goes off when it is requested and comes back when
 * it ends, except after SettleForInvention, which leaves it off. A page change ends in
 * PageChangeComplete, where the book takes the arrived page as its centre.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Turns the menu's pages: they follow the finger, a release decides between a tap, a slide back
/// and a page change; arrows and the navigation row ask for page changes too; the cogs turn with
/// the pages. While a slide or a pop-up is under way the pages take no input.
/// </summary>
internal sealed class PageTurner
{
    private static readonly Vector3 Left = new(-1, 0, 0);
    private static readonly Vector3 Right = new(1, 0, 0);

    /// <summary>Read once, so both drag styles stay compiled.</summary>
    private static readonly bool MovementUsesLerp = Settings.MENU_MOVEMENT_USES_LERP;

    private readonly PageManager _menu;
    private readonly PageBook _book;
    private readonly NavigationRow _navigation;
    private readonly MenuCogs _cogs;
    private bool _isToResetTouch;
    private bool _isTouchingPages;
    private bool _isTouchMovingPages;
    /// <summary>
    /// Set while a slide's tween runs. TouchResetRoutine and SlidePages give up when they find it
    /// set, so they do not start a second tween on the same root; SettleForInvention sets it
    /// without asking.
    /// </summary>
    private bool _isPagesTweening;
    /// <summary>
    /// In screen coordinates; zero means that no press is being followed, and the move and release
    /// handlers then ignore the finger.
    /// </summary>
    private Vector3 _beganTouchPosition;
    /// <summary>
    /// The gap from the pressed world point to the pages, so they do not jump under the finger.
    /// Pages at 0 pressed at x 120 give -120; a finger at 150 then puts them at 30.
    /// </summary>
    private Vector3 _moveOffset;
    /// <summary>
    /// Where the drag wants the pages, in world units. Zero means no drag, which lets OnFrame idle
    /// the cogs.
    /// </summary>
    private Vector3 _inputMovement;
    /// <summary>
    /// The way the pages move, not the way the reader goes: Left brings in the next page. Zero
    /// means no request.
    /// </summary>
    private Vector3 _movePagesInDirection;
    /// <summary>
    /// -1 stands for no request, because 0 is a valid page index.
    /// </summary>
    private int _movePagesWithNavigatorTarget = -1;

    public PageTurner(PageManager menu, PageBook book, NavigationRow navigation, MenuCogs cogs)
    {
        _menu = menu;
        _book = book;
        _navigation = navigation;
        _cogs = cogs;
    }

    private World World => _menu.World;

    public bool IsAllowingPlayerInput { get; set; } = true;
    public bool IsInPopup { get; set; }
    /// <summary>
    /// EaseOutSine suits a swipe, where the finger has already set the pages moving. Arrows and
    /// dots switch to EaseInOutSine, and PageChangeComplete switches back.
    /// </summary>
    public Ease EaseType { get; private set; } = Ease.EaseOutSine;

    // ----- what a tap asks for -----

    /// <summary>An arrow: the pages slide that way (left, the pages move right) on the next frame.</summary>
    public void SlideTowards(int arrow)
    {
        _movePagesInDirection = arrow < 0 ? Right : Left;
        EaseType = Ease.EaseInOutSine;
    }

    /// <summary>A dot of the navigation row: the pages slide to that page on the next frame.</summary>
    public void SlideToPage(int pageIndex)
    {
        _movePagesWithNavigatorTarget = pageIndex;
        EaseType = Ease.EaseInOutSine;
    }

    // ----- every frame -----

    public void OnFrame(float deltaTime)
    {
        if (_book.Root is null || _book.RootTransform is not { } pages) return;
        if (!IsAllowingPlayerInput)
        {
            // Cleared on every blocked frame, so that a swipe or drag from before the slide does
            // not act once input returns.
            _movePagesInDirection = _beganTouchPosition = _inputMovement = _moveOffset = Vector3.Zero;
            return;
        }
        if (_isToResetTouch) TouchReset(Ease.EaseInOutSine);
        else if (_movePagesWithNavigatorTarget != -1)
        {
            ChangePageWithNavigator(_movePagesWithNavigatorTarget);
            IsAllowingPlayerInput = false;
        }
        else if (_movePagesInDirection != Vector3.Zero)
        {
            // The sign flips from page movement to index step: Left has X -1, so this asks for a
            // page at +1.
            if (_menu.HasMorePages(-Sign(_movePagesInDirection), _menu.CurrentPageIndex))
            {
                IsAllowingPlayerInput = false;
                ChangePage(_movePagesInDirection);
            }
            else TouchReset(Ease.EaseOutBack);
            // Cleared whether or not there was a page; otherwise the same request would be served
            // again.
            _movePagesInDirection = Vector3.Zero;
        }
        else if (_inputMovement == Vector3.Zero) _cogs.Rotate(deltaTime * PageManager.IDLE_COG_SPEED);
        else
        {
            // The lerp style closes part of the gap each frame, about 16 % at 0.016 s, and keeps
            // its goal until the release. The direct style uses the goal up, so a frame without a
            // new move falls to the idle branch.
            if (MovementUsesLerp)
                pages.Position = Vector3.Lerp(pages.Position, _inputMovement, deltaTime * 10);
            else
            {
                pages.Position = _inputMovement;
                _inputMovement = Vector3.Zero;
            }
            _cogs.Rotate(-(pages.Position.X - _inputMovement.X) * 5);
        }
    }

    private static int Sign(Vector3 direction) => direction.X < 0 ? -1 : 1;

    // ----- touches -----

    public void OnBeganTouch(GenericTouch[] touches)
    {
        if (!IsAllowingPlayerInput || touches.Length == 0 || touches[0].phase != TouchPhase.Began || IsInPopup) return;
        // A press on the interface (the settings gear, a pop-up over the menu) is not the pages'.
        if (UiPointer.IsOverInterface(World, new Vector2(touches[0].position.X, touches[0].position.Y))) return;
        // Stored before the page area is tested, so a press outside it can still become a tap on
        // release.
        _beganTouchPosition = touches[0].position;
        if (_menu.MainCamera is not { } camera) return;
        var p = camera.ScreenToWorldPoint(_beganTouchPosition);
        if (_menu.PagesTouchArea?.GetComponent<BoxCollider>() is { } area && area.Bounds.IntersectRay(new Ray(p, Vector3.UnitZ), out _))
        {
            _isTouchingPages = true;
            if (_book.RootTransform is { } pages) _moveOffset = pages.Position - p;
        }
    }

    public void OnMovedTouch(GenericTouch[] touches)
    {
        if (!IsAllowingPlayerInput || !_isTouchingPages || touches.Length == 0) return;
        var touch = touches[0];
        // The threshold is a share of the screen width. Once passed, the touch stays a drag even
        // if the finger returns to its start.
        if (!_isTouchMovingPages && Vector3.Distance(_beganTouchPosition, touch.position) > PageManager.TAP_THRESHOLD * World.Device.ScreenWidth)
            _isTouchMovingPages = true;
        if (touch.phase != TouchPhase.Moved) return;
        if (_beganTouchPosition == Vector3.Zero || IsInPopup) return;
        if (_menu.MainCamera is not { } camera) return;
        // Only X is written, so a drag cannot shift the pages up or down.
        _inputMovement.X = camera.ScreenToWorldPoint(touch.position).X + _moveOffset.X;
    }

    public void OnEndedTouch(GenericTouch[] touches)
    {
        if (IsAllowingPlayerInput && touches.Length > 0 && touches[0].phase == TouchPhase.Ended && _beganTouchPosition != Vector3.Zero && !IsInPopup)
        {
            var end = touches[0].position;
            var d = Vector3.Distance(_beganTouchPosition, end);
            // A press that began outside the page area never counts as moving, so its release is a
            // tap however far the finger went.
            if (!_isTouchMovingPages) _menu.ClickTouch(end);
            else if (d > PageManager.SWIPE_THRESHOLD * World.Device.ScreenWidth) _movePagesInDirection = _beganTouchPosition.X < end.X ? Right : Left;
            else ResetPagePosition();
        }
        _isTouchMovingPages = false;
        _isTouchingPages = false;
        _beganTouchPosition = Vector3.Zero;
        _inputMovement = Vector3.Zero;
    }

    public void OnCanceledTouch(GenericTouch[] touches)
    {
        if (IsAllowingPlayerInput && !IsInPopup) ResetPagePosition();
    }

    public void ResetPagePosition()
    {
        // Only a flag: OnFrame starts the actual slide through TouchReset.
        _isToResetTouch = true;
        _inputMovement = Vector3.Zero;
        _beganTouchPosition = Vector3.Zero;
    }

    // ----- slides -----

    public void TouchReset(Ease easeType)
    {
        // Pages already at rest need no slide, so input stays on and only the request is dropped.
        if (_book.RootTransform is { } pages && pages.Position != Vector3.Zero)
        {
            _isToResetTouch = false;
            Log.Info("a: reset");
            IsAllowingPlayerInput = false;
            _cogs.RotateReset(pages.Position.X, EaseType, 0.5f);
            _cogs.PlayRandomSound();
            _menu.StartSequence(TouchResetRoutine(easeType));
        }
        else _isToResetTouch = false;
    }

    private IEnumerator<Wait> TouchResetRoutine(Ease easeType)
    {
        if (_isPagesTweening || _book.Root is not { } pages) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(pages, Vector3.Zero, PageManager.TOUCH_RESET_TIME).SetEase(easeType).SetName("TouchReset");
        yield return Wait.Seconds(PageManager.TOUCH_RESET_TIME);
        IsAllowingPlayerInput = true;
        _isPagesTweening = false;
    }

    /// <summary>A tapped icon starts its invention: the pages settle back without taking input again.</summary>
    public IEnumerator<Wait> SettleForInvention()
    {
        IsAllowingPlayerInput = false;
        var x = _book.RootTransform?.Position.X ?? 0f;
        _cogs.RotateReset(x, EaseType, 0.5f);
        _cogs.PlayRandomSound();
        if (_book.Root is not { } pages) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(pages, Vector3.Zero, PageManager.TOUCH_RESET_TIME).SetEase(EaseType).SetName("TouchReset");
        yield return Wait.Seconds(PageManager.TOUCH_RESET_TIME);
        _isPagesTweening = false;
    }

    public void ChangePage(Vector3 pagesMoveDirection)
    {
        if (!_menu.HasMorePages(-Sign(pagesMoveDirection), _menu.CurrentPageIndex)) return;
        var target = pagesMoveDirection * PageBook.PAGES_DISTANCE;
        // Left has X -1, so subtracting it raises the index by one. The index changes before the
        // slide, so the marker sets off together with the pages.
        _menu.CurrentPageIndex -= (int)pagesMoveDirection.X;
        _menu.StartSequence(_navigation.MoveMarker());
        _cogs.RotatePageChange(target.X, EaseType, 1);
        _cogs.PlayRandomSound();
        _menu.StartSequence(SlidePages(target, pagesMoveDirection, Settings.CHANGE_PAGE_TRANSITION_TIME, Settings.CHANGE_PAGE_TRANSITION_TIME + 0.1f));
    }

    private IEnumerator<Wait> SlidePages(Vector3 target, Vector3 direction, float time, float wait)
    {
        if (_isPagesTweening || _book.Root is not { } pages) yield break;
        _isPagesTweening = true;
        Tween.MoveTo(pages, target, time).SetEase(EaseType);
        // Callers pass a wait 0.1 s longer than the tween, so the pages have arrived before the
        // book is recentred.
        yield return Wait.Seconds(wait);
        PageChangeComplete(direction);
        _isPagesTweening = false;
    }

    public void ChangePageWithNavigator(int targetPageIndex)
    {
        // Taken back before anything else, so the next frame does not repeat the jump.
        _movePagesWithNavigatorTarget = -1;
        var current = _menu.CurrentPageIndex;
        Log.Info("targetPageIndex" + targetPageIndex.ToString(CultureInfo.InvariantCulture) +
                 " _currentPageIndex:" + current.ToString(CultureInfo.InvariantCulture));
        if (targetPageIndex == current) return;
        var direction = current < targetPageIndex ? Left : Right;
        if (direction == Left)
        {
            // The target page replaces the neighbour on the incoming side, so any jump is a single
            // slide. From page 1 to 4 the right neighbour goes, page 4 is built at +PAGES_DISTANCE
            // and the root moves to -PAGES_DISTANCE.
            _book.DestroyPage(_book.Right);
            _book.Right = _book.CreatePage(-direction * PageBook.PAGES_DISTANCE, targetPageIndex);
        }
        else
        {
            _book.DestroyPage(_book.Left);
            _book.Left = _book.CreatePage(-direction * PageBook.PAGES_DISTANCE, targetPageIndex);
        }
        var target = direction * PageBook.PAGES_DISTANCE;
        _menu.CurrentPageIndex = targetPageIndex;
        _menu.StartSequence(_navigation.MoveMarker());
        _cogs.RotatePageChange(target.X, EaseType, 1);
        _cogs.PlayRandomSound();
        _menu.StartSequence(SlidePages(target, direction, PageManager.NAVIGATOR_TRANSITION_TIME, PageManager.NAVIGATOR_TRANSITION_TIME + 0.1f));
    }

    /// <summary>After a slide: the page that came in becomes the centre and gets new neighbours.</summary>
    public void PageChangeComplete(Vector3 pagesMoveDirection)
    {
        // If the book reports no arrived page, input and easing stay as they are.
        if (!_book.CenterOnArrivedPage(pagesMoveDirection)) return;
        IsAllowingPlayerInput = true;
        EaseType = Ease.EaseOutSine;
    }
}
