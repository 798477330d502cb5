using Workshop.Core;

namespace Workshop.Input;

/// <summary>
/// The world's hub of the frame's touches. Each of the six events starts with one shared handler
/// that does nothing, so a raise never meets an empty list. Subscribing and unsubscribing replace
/// the handler list whole (the events' compare-and-swap), so a handler that subscribes or
/// unsubscribes during a raise takes effect from the next raise.
/// </summary>
public sealed class TouchManager
{
    public delegate void GeneralTouchEventHandler(GenericTouch[] touches);
    public delegate void BeganTouchEventHandler(GenericTouch[] touches);
    public delegate void EndedTouchEventHandler(GenericTouch[] touches);
    public delegate void MovedTouchEventHandler(GenericTouch[] touches);
    public delegate void CanceledTouchEventHandler(GenericTouch[] touches);
    public delegate void StationaryTouchEventHandler(GenericTouch[] touches);

    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static TouchManager referance => GameWorld.Current.Touches;

    internal TouchManager() { }

    public static TouchManager Instance => referance;

    public event GeneralTouchEventHandler GeneralTouchEvent = Ignore;
    public event BeganTouchEventHandler BeganTouchEvent = Ignore;
    public event EndedTouchEventHandler EndedTouchEvent = Ignore;
    public event MovedTouchEventHandler MovedTouchEvent = Ignore;
    public event CanceledTouchEventHandler CanceledTouchEvent = Ignore;
    public event StationaryTouchEventHandler StationaryTouchEvent = Ignore;

    public void ThrowGeneralTouchEvent(GenericTouch[] touches) => GeneralTouchEvent(touches);
    public void ThrowBeganTouchEvent(GenericTouch[] touches) => BeganTouchEvent(touches);
    public void ThrowEndedTouchEvent(GenericTouch[] touches) => EndedTouchEvent(touches);
    public void ThrowMovedTouchEvent(GenericTouch[] touches) => MovedTouchEvent(touches);
    public void ThrowCanceledTouchEvent(GenericTouch[] touches) => CanceledTouchEvent(touches);
    public void ThrowStationaryTouchEvent(GenericTouch[] touches) => StationaryTouchEvent(touches);

    private static void Ignore(GenericTouch[] touches) { }

}
