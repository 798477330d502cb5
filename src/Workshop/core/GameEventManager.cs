namespace Workshop.Core;

/// <summary>
/// The world's hub of invention events (raised by the lever). The event starts with a handler
/// that does nothing, so a raise never meets an empty list; subscribing and unsubscribing replace
/// the handler list whole, so a raise under way keeps calling the list it started with.
/// </summary>
public sealed class GameEventManager
{
    public delegate void InventionEventHandler(InventionEventType type);

    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static GameEventManager _instance => GameWorld.Current.GameEvents;

    internal GameEventManager() { }

    public static GameEventManager Instance => _instance;

    public event InventionEventHandler InventionEvent = Ignore;

    /// <summary>Calls every handler at once, in subscription order.</summary>
    public void ThrowInventionEvent(InventionEventType type) => InventionEvent(type);

    private static void Ignore(InventionEventType type) { }

}
