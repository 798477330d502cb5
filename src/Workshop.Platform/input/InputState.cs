using System.Numerics;

namespace Workshop.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger of this frame. Positions are screen pixels, origin bottom left, y up.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, float DeltaTime = 0);

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// The input of one frame, filled by the backend before the frame's updates. Screen positions are
/// pixels with the origin at the bottom left and y up; a pointer outside the window lies outside
/// the screen rectangle.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysUp = [];
    private readonly List<TouchPoint> _touches = [];

    public Vector2 MousePosition { get; private set; }
    public bool MousePresent { get; set; } = true;
    public IReadOnlyList<TouchPoint> Touches => _touches;
    public int TouchCount => _touches.Count;
    public string TypedText { get; private set; } = "";

    /// <summary>True in the frame the application lost focus or was minimized; see <see cref="Paused"/>.</summary>
    public bool PauseChanged { get; private set; }
    public bool Paused { get; private set; }

    /// <summary>A touch screen was used; the game then offers its on-screen keypad.</summary>
    public bool TouchScreenUsed { get; private set; }

    public bool GetMouseButton(MouseButton b) => _held[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _down[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _up[(int)b];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _held[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _down[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _up[b];
    public TouchPoint GetTouch(int index) => _touches[index];

    public bool GetKey(Key k) => _keysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _keysDown.Contains(k);
    public bool GetKeyUp(Key k) => _keysUp.Contains(k);

    // ----- filled by backends and automation -----

    /// <summary>Clears the one-frame events before the backend writes the next frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        _touches.Clear();
        TypedText = "";
        PauseChanged = false;
    }

    public void SetMousePosition(Vector2 p) => MousePosition = p;

    public void SetMouseButton(MouseButton b, bool held)
    {
        var i = (int)b;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetKey(Key k, bool held)
    {
        if (held && _keysHeld.Add(k)) _keysDown.Add(k);
        if (!held && _keysHeld.Remove(k)) _keysUp.Add(k);
    }

    public void AddTouch(TouchPoint t) { _touches.Add(t); TouchScreenUsed = true; }
    public void AddTypedText(string text) => TypedText += text;

    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        PauseChanged = true;
    }
}

/// <summary>The keys the game reads. Escape is the system back key.</summary>
public enum Key
{
    None, Escape, Return, Backspace, Space, Tab, Delete, Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftAlt, RightAlt, LeftControl, RightControl, LeftShift, RightShift,
}
