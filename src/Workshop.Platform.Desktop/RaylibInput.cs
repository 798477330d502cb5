using System.Numerics;
using System.Text;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Reads the window's mouse, touches, keys and typed text into the frame's snapshot, and the
/// window's focus as the pause notification. Real devices are applied when they change, so input
/// injected by an automation script (a held button, a pointer put somewhere) stays as injected
/// while nobody touches the real mouse or keyboard. Screen positions become bottom-left pixels;
/// a pointer outside the window lies outside the screen.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, RlKey Raylib)[] KeyMap = BuildKeyMap();
    // Raylib's key codes are GLFW's; the keypad's Enter is a Return too.
    private static readonly Dictionary<int, Key> KeyByCode = KeyMap.Select(m => ((int)m.Raylib, m.Key)).Append(((int)RlKey.KpEnter, Key.Return)).ToDictionary(m => m.Item1, m => m.Item2);
    private readonly DesktopWindow _window;
    private readonly Queue<Action<InputState>> _feed = new();
    private readonly bool[] _mouseWas = new bool[3];
    private readonly HashSet<Key> _keysWere = [];
    private readonly Dictionary<int, Vector2> _touchesWere = [];
    private readonly Queue<ButtonEvent> _buttonEvents = new();
    private readonly Queue<KeyEvent> _keyEvents = new();
    private bool _fullscreenKeyHeld;
    private Vector2 _mouseWas2 = new(float.NaN);
    private bool _pausedWas;
    private bool _pointerHidden;
    private Action<InputState>? _held;

    public RaylibInput(DesktopWindow window) { _window = window; }

    /// <summary>Queues injected input for one coming frame, after the real devices are read.</summary>
    public void Feed(Action<InputState> frameInput) => _feed.Enqueue(frameInput);

    /// <summary>Injected input written every frame from now on (null stops it).</summary>
    public void Hold(Action<InputState>? everyFrame) => _held = everyFrame;

    /// <summary>Runs first in every poll: the backend shows the last frame and fetches window events here.</summary>
    public Action? BeforePoll { get; set; }

    public void Poll(InputState input, World world)
    {
        BeforePoll?.Invoke();
        GlfwInputEvents.TakeInto(_buttonEvents, _keyEvents);
        _window.HandleShortcuts(readKeys: !GlfwInputEvents.Installed);
        input.BeginFrame();
        var height = _window.Height;
        world.Device.ScreenSize = new Vector2(_window.Width, height);

        var paused = !_window.Focused || _window.Minimized;
        if (paused != _pausedWas)
        {
            input.SetPaused(paused);
            _pausedWas = paused;
            Log.Info(paused ? "Window: focus lost, the game is told to pause" : "Window: focus back, the game is told to go on");
        }

        // A device driven by touch (--touch-device, or a touch was seen) shows no pointer.
        if (!_pointerHidden && world.Device.HasOnScreenKeyboard)
        {
            Raylib.HideCursor();
            _pointerHidden = true;
            Log.Info("Window: a touch device, the pointer is hidden");
        }
        ReadMouse(input, height);
        ReadTouches(input, height);
        ReplayKeys(input);
        // The end-of-poll states: all there is without the queue, and a safety net with it.
        // Alt+Enter is the window's fullscreen switch, not a Return for the game.
        var alt = Raylib.IsKeyDown(RlKey.LeftAlt) || Raylib.IsKeyDown(RlKey.RightAlt);
        if (_keyEvents.Count == 0)
            foreach (var (key, rl) in KeyMap)
            {
                var down = Raylib.IsKeyDown(rl) && !((alt || _fullscreenKeyHeld) && key == Key.Return);
                if (down != _keysWere.Contains(key)) SetKey(input, key, down);
            }
        var typed = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) input.AddTypedText(typed.ToString());

        _held?.Invoke(input);
        if (_feed.Count > 0) _feed.Dequeue()(input);
    }

    // Queued key strokes come one transition per key a frame, in their order, so a stroke inside
    // one frame is a press and then a release.
    private void ReplayKeys(InputState input)
    {
        var changed = new HashSet<Key>();
        while (_keyEvents.TryPeek(out var e))
        {
            if (!KeyByCode.TryGetValue(e.Key, out var key)) { _keyEvents.Dequeue(); continue; }
            if (changed.Contains(key)) break;
            _keyEvents.Dequeue();
            if (key == Key.Return && (e.Alt || _fullscreenKeyHeld))
            {
                if (e.Down && e.Alt) _window.ToggleFullscreen();
                _fullscreenKeyHeld = e.Down;
                continue;
            }
            if (e.Down == _keysWere.Contains(key)) continue;
            SetKey(input, key, e.Down);
            changed.Add(key);
        }
    }

    private void SetKey(InputState input, Key key, bool down)
    {
        input.SetKey(key, down);
        if (down) _keysWere.Add(key); else _keysWere.Remove(key);
    }

    private void ReadMouse(InputState input, int height)
    {
        var raw = Raylib.GetMousePosition();
        // Queued presses and releases come one transition per button a frame, in their order and
        // at their places, so a click inside one frame is a press and then a release; the live
        // pointer is taken again once the queue is empty.
        var changed = new bool[3];
        var replayed = false;
        while (_buttonEvents.TryPeek(out var e) && !changed[e.Button])
        {
            _buttonEvents.Dequeue();
            if (e.Down == _mouseWas[e.Button]) continue;
            SetPointer(input, ToScreen(e.Position, height));
            SetButton(input, (MouseButton)e.Button, e.Down);
            changed[e.Button] = replayed = true;
        }
        if (_buttonEvents.Count > 0 || replayed) return;
        var inside = Raylib.IsCursorOnScreen();
        // GLFW keeps the last inside position once the pointer leaves (unless a button holds it):
        // report a point off the screen then.
        var p = inside || raw.X < 0 || raw.Y < 0 || raw.X >= _window.Width || raw.Y >= height
            ? ToScreen(raw, height)
            : new Vector2(-1, -1);
        SetPointer(input, p);
        // The end-of-poll states: all there is without the queue, and a safety net with it.
        ReadButton(input, MouseButton.Left, RlMouse.Left);
        ReadButton(input, MouseButton.Right, RlMouse.Right);
        ReadButton(input, MouseButton.Middle, RlMouse.Middle);
    }

    private static Vector2 ToScreen(Vector2 raw, int height) => new(raw.X, height - raw.Y);

    private void SetPointer(InputState input, Vector2 p)
    {
        if (p == _mouseWas2) return;
        input.SetMousePosition(p);
        _mouseWas2 = p;
    }

    private void ReadButton(InputState input, MouseButton button, RlMouse raylib)
    {
        var down = Raylib.IsMouseButtonDown(raylib);
        if (down != _mouseWas[(int)button]) SetButton(input, button, down);
    }

    private void SetButton(InputState input, MouseButton button, bool down)
    {
        _mouseWas[(int)button] = down;
        input.SetMouseButton(button, down);
    }

    // On the desktop raylib reports a held left button as touch 0 too; only a second finger
    // (or a touch without the mouse) is a real touch screen.
    private void ReadTouches(InputState input, int height)
    {
        var count = Raylib.GetTouchPointCount();
        var mouseTouch = count == 1 && Raylib.IsMouseButtonDown(RlMouse.Left);
        var seen = new HashSet<int>();
        if (!mouseTouch)
        {
            for (var i = 0; i < count; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                var raw = Raylib.GetTouchPosition(i);
                var p = new Vector2(raw.X, height - raw.Y);
                seen.Add(id);
                if (_touchesWere.TryGetValue(id, out var was))
                    input.AddTouch(new TouchPoint(id, p, p - was, p == was ? TouchPhase.Stationary : TouchPhase.Moved));
                else
                    input.AddTouch(new TouchPoint(id, p, Vector2.Zero, TouchPhase.Began));
                _touchesWere[id] = p;
            }
        }
        foreach (var (id, was) in _touchesWere.ToArray())
        {
            if (seen.Contains(id)) continue;
            input.AddTouch(new TouchPoint(id, was, Vector2.Zero, TouchPhase.Ended));
            _touchesWere.Remove(id);
        }
    }

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey)>
        {
            (Key.Escape, RlKey.Escape), (Key.Return, RlKey.Enter), (Key.Backspace, RlKey.Backspace),
            (Key.Space, RlKey.Space), (Key.Tab, RlKey.Tab), (Key.Delete, RlKey.Delete),
            (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt),
            (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
            (Key.LeftShift, RlKey.LeftShift), (Key.RightShift, RlKey.RightShift),
        };
        for (var i = 0; i < 12; i++) map.Add((Key.F1 + i, RlKey.F1 + i));
        for (var i = 0; i < 26; i++) map.Add((Key.A + i, RlKey.A + i));
        for (var i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, RlKey.Zero + i));
        return map.ToArray();
    }
}
