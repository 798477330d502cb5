using System.Numerics;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// Polls the frame's touches, or the mouse when no finger is down, and sends them through
/// <see cref="TouchManager"/>. It lives on the persistent controller, so one listener serves every
/// scene; switching it off silences the whole pipeline.
/// </summary>
public sealed class TouchListener : Component, IFrameUpdate
{
    public const int mouseFinderId = -666;
    public const int FINGERS_SUPPORTED = 10;

    private GenericTouch _simulatedTouch;
    private bool _mouseDownPreviousFrame;
    private Vector3 _previousPosition;
    private IReadOnlyList<TouchPoint> _touches = [];

    public void OnFrame(float deltaTime) => HandleTouch();

    /// <summary>The per-frame poll; runs from the frame update only.</summary>
    public void HandleTouch()
    {
        _touches = World.Input.Touches;
        if (_touches.Count == 0)
        {
            SimulateTouch();
            return;
        }
        var n = Math.Min(_touches.Count, FINGERS_SUPPORTED);
        var touches = new GenericTouch[n];
        for (var i = 0; i < n; i++) touches[i] = new GenericTouch(_touches[i]);
        SendOutEvents(touches);
    }

    /// <summary>Makes one touch record of the mouse; its phase follows the primary button.</summary>
    public void SimulateTouch()
    {
        var input = World.Input;
        _simulatedTouch = default;
        _simulatedTouch.position = new Vector3(input.MousePosition, 0);
        _simulatedTouch.fingerId = mouseFinderId;
        _simulatedTouch.tapCount = 1;
        _simulatedTouch.deltaPosition = _simulatedTouch.position - _previousPosition;
        _simulatedTouch.deltaTime = World.Time.DeltaTime;
        _simulatedTouch.phase = TouchPhase.Stationary;

        var down = input.GetMouseButton(MouseButton.Left);
        if (_mouseDownPreviousFrame)
        {
            if (!IsMouseOnScreen()) _simulatedTouch.phase = TouchPhase.Canceled;
            else if (down)
                // The first held frame after start-up has no previous position to move from.
                _simulatedTouch.phase = _previousPosition == Vector3.Zero || Vector3.Distance(_simulatedTouch.position, _previousPosition) == 0
                    ? TouchPhase.Stationary : TouchPhase.Moved;
            else _simulatedTouch.phase = TouchPhase.Ended;
        }
        else if (down) _simulatedTouch.phase = TouchPhase.Began;

        SendOutEvents([_simulatedTouch]);
        _mouseDownPreviousFrame = down;
        _previousPosition = _simulatedTouch.position;
    }

    /// <summary>Strictly inside the screen rectangle, in pixels.</summary>
    public bool IsMouseOnScreen()
    {
        var p = World.Input.MousePosition;
        var screen = World.Device.ScreenSize;
        return p.X > 0 && p.X < screen.X && p.Y > 0 && p.Y < screen.Y;
    }

    /// <summary>At most one phase event (Began, else Ended, else Moved, else Canceled), then the general event.</summary>
    public static void SendOutEvents(GenericTouch[] touches)
    {
        if (touches.Length == 0) return;
        bool began = false, moved = false, ended = false, canceled = false;
        foreach (var t in touches)
        {
            switch (t.phase)
            {
                case TouchPhase.Began: began = true; break;
                case TouchPhase.Moved: moved = true; break;
                case TouchPhase.Ended: ended = true; break;
                case TouchPhase.Canceled: canceled = true; break;
            }
        }
        var hub = TouchManager.Instance;
        if (began) hub.ThrowBeganTouchEvent(touches);
        else if (ended) hub.ThrowEndedTouchEvent(touches);
        else if (moved) hub.ThrowMovedTouchEvent(touches);
        else if (canceled) hub.ThrowCanceledTouchEvent(touches);
        hub.ThrowGeneralTouchEvent(touches);
    }
}
