using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>One press or release of a mouse button, where the pointer was at that moment (window pixels, top left).</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>
/// Every mouse button press and release in the order they came. Raylib keeps only each button's
/// state at the end of its event poll, so a click whose press and release arrive between two
/// frames (a touchpad tap, a touch screen, a fast click) would leave no trace. Here raylib's GLFW
/// button callback is wrapped: each event is queued, then passed on to raylib. Without GLFW's
/// functions (<see cref="RaylibGlfw"/>) only the end-of-poll states are seen.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private static readonly Queue<ButtonEvent> Events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Wraps the callback of the window raylib has just opened; logs why when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        var why = RaylibGlfw.Resolve();
        if (why is null)
        {
            var previous = RaylibGlfw.SetMouseButtonCallback((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if (previous != IntPtr.Zero)
            {
                _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
                Installed = true;
                return;
            }
            RaylibGlfw.SetMouseButtonCallback(IntPtr.Zero);
            why = "raylib set no button callback";
        }
        Log.Info($"Window: button events are read once a frame only ({why}); a click within one frame may be missed.");
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void TakeInto(Queue<ButtonEvent> into)
    {
        while (Events.Count > 0) into.Enqueue(Events.Dequeue());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release. The pointer's place is raylib's as of this event.
        if (button is >= 0 and < 3 && action is 0 or 1) Events.Enqueue(new ButtonEvent(button, action == 1, Raylib.GetMousePosition()));
        _raylibCallback(window, button, action, mods);
    }
}
