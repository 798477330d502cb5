using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// Process-wide hub by which windows talk to the menu: a window closed, the language changed,
/// progress is to be reset. Built like <see cref="GameEventManager"/>: each event starts with a
/// handler that does nothing and a raise calls the list it started with.
/// </summary>
public sealed class WindowEventManager
{
    public delegate void ClosedWindowEventHandler(SceneObject window);
    public delegate void ChangedLanguageEventHandler();
    public delegate void ResetProgressEventHandler();

    private static WindowEventManager? _instance;
    private static readonly object padlock = new();

    private WindowEventManager() { }

    public static WindowEventManager Instance
    {
        get
        {
            lock (padlock) return _instance ??= new WindowEventManager();
        }
    }

    public event ClosedWindowEventHandler ClosedWindowEvent = IgnoreWindow;
    public event ChangedLanguageEventHandler ChangedLanguageEvent = Ignore;
    public event ResetProgressEventHandler ResetProgressEvent = Ignore;

    public void ThrowClosedWindowEvent(SceneObject window) => ClosedWindowEvent(window);
    public void ThrowChangedLanguageEvent() => ChangedLanguageEvent();
    public void ThrowResetProgressEvent() => ResetProgressEvent();

    private static void IgnoreWindow(SceneObject window) { }
    private static void Ignore() { }

    internal static void ResetForTests() { lock (padlock) _instance = null; }
}
