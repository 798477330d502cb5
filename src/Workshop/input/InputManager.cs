using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// The world's hub of mouse events over objects and of the pointer's focus. Each event starts
/// with one no-op handler; subscribing replaces the list whole, so a handler added during a raise
/// is first called on the next one.
/// </summary>
public sealed class InputManager
{
    public delegate void MouseEventHandler(SceneObject? triggeringObject, MouseEventType eventType, ButtonType buttonType, RaycastHit hit);
    public delegate void FocusEventHandler(bool focus);

    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static InputManager referance => GameWorld.Current.Input;

    internal InputManager() { }

    public static InputManager Instance => referance;

    public event MouseEventHandler ThrowMouseEvent = IgnoreMouse;
    public event FocusEventHandler ThrowFocusEvent = IgnoreFocus;

    public void MouseEventTriggered(SceneObject? triggeringObject, MouseEventType eventType, ButtonType buttonType, RaycastHit hit) =>
        ThrowMouseEvent(triggeringObject, eventType, buttonType, hit);

    public void FocusEvent(bool focus) => ThrowFocusEvent(focus);

    /// <summary>Strictly inside the screen: a pointer on the edge or outside the window is outside.</summary>
    public static bool IsMouseInideScreen()
    {
        var world = World.Current;
        var p = world.Input.MousePosition;
        var size = world.Device.ScreenSize;
        return world.Input.MousePresent && p.X > 0 && p.X < size.X && p.Y > 0 && p.Y < size.Y;
    }

    private static void IgnoreMouse(SceneObject? o, MouseEventType e, ButtonType b, RaycastHit h) { }
    private static void IgnoreFocus(bool focus) { }

}
