namespace Workshop.Core;

/// <summary>
/// Process-wide hub of invention events (raised by the lever). The event starts with a handler
/// that does nothing, so a raise never meets an empty list; subscribing and unsubscribing replace
/// the handler list whole, so a raise under way keeps calling the list it started with.
/// </summary>
public sealed class GameEventManager
{
    public delegate void InventionEventHandler(InventionEventType type);

    private static GameEventManager? _instance;
    private static readonly object padlock = new();

    private GameEventManager() { }

    public static GameEventManager Instance
    {
        get
        {
            lock (padlock) return _instance ??= new GameEventManager();
        }
    }

    public event InventionEventHandler InventionEvent = Ignore;

    /// <summary>Calls every handler at once, in subscription order.</summary>
    public void ThrowInventionEvent(InventionEventType type) => InventionEvent(type);

    private static void Ignore(InventionEventType type) { }

    /// <summary>Forgets the hub and its subscribers (each test builds its own world).</summary>
    internal static void ResetForTests() { lock (padlock) _instance = null; }
}
