using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>One press or release of a mouse button, where the pointer was at that moment (window pixels, top left).</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>One press or release of a key (raylib's key code), and whether Alt was held.</summary>
public readonly record struct KeyEvent(int Key, bool Down, bool Alt);

/// <summary>
/// Every mouse button and key press and release in the order they came. Raylib keeps only each
/// button's and key's state at the end of its event poll, so a click or a key stroke whose press
/// and release arrive between two frames (a touchpad tap, a touch screen, a fast click, a key
/// sent by a program) would leave no trace. Here raylib's GLFW callbacks are wrapped: each event
/// is queued, then passed on to raylib. Without GLFW's functions (<see cref="RaylibGlfw"/>) only
/// the end-of-poll states are seen.
/// </summary>
internal static unsafe class GlfwInputEvents
{
    private const int Press = 1, Release = 0, AltModifier = 0x0004;
    private static readonly Queue<ButtonEvent> Buttons = new();
    private static readonly Queue<KeyEvent> Keys = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibButtonCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> _raylibKeyCallback;

    public static bool Installed { get; private set; }

    /// <summary>Wraps the callbacks of the window raylib has just opened; logs why when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        var why = RaylibGlfw.Resolve();
        if (why is null)
        {
            var button = RaylibGlfw.SetMouseButtonCallback((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            var key = RaylibGlfw.SetKeyCallback((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            if (button != IntPtr.Zero && key != IntPtr.Zero)
            {
                _raylibButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)button;
                _raylibKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)key;
                Installed = true;
                return;
            }
            RaylibGlfw.SetMouseButtonCallback(button);
            RaylibGlfw.SetKeyCallback(key);
            why = "raylib set no button or key callback";
        }
        Log.Info($"Window: buttons and keys are read once a frame only ({why}); a click within one frame may be missed.");
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void TakeInto(Queue<ButtonEvent> buttons, Queue<KeyEvent> keys)
    {
        while (Buttons.Count > 0) buttons.Enqueue(Buttons.Dequeue());
        while (Keys.Count > 0) keys.Enqueue(Keys.Dequeue());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // The pointer's place is raylib's as of this event.
        if (button is >= 0 and < 3 && action is Press or Release) Buttons.Enqueue(new ButtonEvent(button, action == Press, Raylib.GetMousePosition()));
        _raylibButtonCallback(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Held keys repeat; only the press and the release change the key's state.
        if (action is Press or Release) Keys.Enqueue(new KeyEvent(key, action == Press, (mods & AltModifier) != 0));
        _raylibKeyCallback(window, key, scancode, action, mods);
    }
}
