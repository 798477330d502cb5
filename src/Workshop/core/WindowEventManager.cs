using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The world's hub by which windows talk to the menu: a window closed, the language changed,
/// progress is to be reset. Built like <see cref="GameEventManager"/>: each event starts with a
/// handler that does nothing and a raise calls the list it started with.
/// </summary>
public sealed class WindowEventManager
{
    public delegate void ClosedWindowEventHandler(SceneObject window);
    public delegate void ChangedLanguageEventHandler();
    public delegate void ResetProgressEventHandler();

    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static WindowEventManager _instance => GameWorld.Current.WindowEvents;

    internal WindowEventManager() { }

    public static WindowEventManager Instance => _instance;

    public event ClosedWindowEventHandler ClosedWindowEvent = IgnoreWindow;
    public event ChangedLanguageEventHandler ChangedLanguageEvent = Ignore;
    public event ResetProgressEventHandler ResetProgressEvent = Ignore;

    public void ThrowClosedWindowEvent(SceneObject window) => ClosedWindowEvent(window);
    public void ThrowChangedLanguageEvent() => ChangedLanguageEvent();
    public void ThrowResetProgressEvent() => ResetProgressEvent();

    private static void IgnoreWindow(SceneObject window) { }
    private static void Ignore() { }

}
