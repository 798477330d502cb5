/*
 * Plays the steps as a coroutine. Run walks the list and Execute performs one step, and each value
 * they yield hands control back to BeforeFrame so that one frame can pass. ApplyLeadingPreferences
 * has to come before the first BeforeFrame, since Run reads the starting index when it is first
 * advanced. Expect and Fail record the outcome in Finished and Failed, which Run checks after each
 * step. Mouse steps only change the shared position and button, which a callback held by the
 * injector reads. SessionEnded covers a session that stops early, and Dispose releases the mouse.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Desktop.Automation;

/// <summary>
/// Plays an automation script against a running world. <see cref="BeforeFrame"/> is called before
/// every frame and runs steps until one needs frames to pass (a wait, or input that spans frames),
/// so the steps before the first wait run before the first frame. Input goes through the
/// backend's injector. The first failed expectation or timed-out wait ends the script.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    /// <summary>
    /// Tolerance for rounding in the game clock: a wait until 1 s is over at 0.9999999 and does not
    /// cost one more frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly AutomationScript _script;
    private readonly World _world;
    /// <summary>
    /// Null when the backend takes no injected input; Injector must be asked before it is used.
    /// </summary>
    private readonly IInputInjector? _input;
    private readonly LogRecorder _log;
    private readonly IEnumerator<bool> _run;
    /// <summary>
    /// First log line that the next wait-log may match; the expect steps ignore it and search from
    /// the start.
    /// </summary>
    private int _logCursor;
    /// <summary>
    /// Number of leading preference steps already applied, which Run skips.
    /// </summary>
    private int _firstStep;
    /// <summary>
    /// True once Mouse has registered its callback with the injector.
    /// </summary>
    private bool _mouseHeld;
    private Vector2 _mouse;
    private bool _button;

    public ScriptRunner(AutomationScript script, World world, LogRecorder log)
    {
        _script = script;
        _world = world;
        _log = log;
        _input = world.Backend as IInputInjector;
        // Only creates the iterator; no step runs until the first MoveNext.
        _run = Run().GetEnumerator();
    }

    /// <summary>
    /// Set at the end of the script, by quit and by any failure; Failed tells the last case apart.
    /// </summary>
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public int ExpectationsMet { get; private set; }

    /// <summary>The line of the step the script is at (for the message when the session ends first).</summary>
    public int CurrentLine { get; private set; }

    /// <summary>
    /// Runs the preference steps at the very start of the script, before the first scene is
    /// loaded, so that a scene reading stored progress when it is built sees them.
    /// </summary>
    public void ApplyLeadingPreferences()
    {
        // Stops at the first step of another kind, so later preference steps keep their place in
        // the script.
        while (_firstStep < _script.Steps.Count && _script.Steps[_firstStep].Kind is StepKind.SetPref or StepKind.DeletePref)
        {
            var step = _script.Steps[_firstStep++];
            CurrentLine = step.Line;
            // Execute is an iterator and does nothing until enumerated, so the empty loop is what
            // applies the step. Preference steps never yield, so no frame is lost.
            foreach (var _ in Execute(step)) { }
        }
    }

    public void BeforeFrame()
    {
        if (Finished) return;
        // One MoveNext a frame: it runs on to the next yield, through as many steps as need no
        // frame.
        if (!_run.MoveNext()) Finished = true;
    }

    /// <summary>The session ended while steps were left: those were never checked, which is a failure.</summary>
    public void SessionEnded()
    {
        if (Finished) return;
        Fail(CurrentLine, "the session to reach this step", $"it ended at {_world.Time.Now.ToString("0.###", CultureInfo.InvariantCulture)} s");
    }

    public void Dispose()
    {
        // Clears the held callback, which refers to this runner, and only if Mouse set one.
        if (_mouseHeld) _input?.Hold(null);
    }

    // Each `yield return` lets one frame run.
    private IEnumerable<bool> Run()
    {
        foreach (var step in _script.Steps.Skip(_firstStep))
        {
            CurrentLine = step.Line;
            var frames = Execute(step);
            foreach (var f in frames) yield return f;
            // A failed Execute ends just its own iterator, so the loop must stop here; it also
            // keeps the closing message from following a failure or a quit.
            if (Failed || Finished) yield break;
        }
        Say(LogLevel.Info, $"script: {ExpectationsMet} expectations met");
        Finished = true;
    }

    private IEnumerable<bool> Execute(ScriptStep s)
    {
        switch (s.Kind)
        {
            case StepKind.Wait:
            {
                // Measured in game time, not real time. A wait of 0 passes no frame.
                var until = _world.Time.Now + s.Seconds;
                while (_world.Time.Now < until - Epsilon) yield return true;
                break;
            }
            case StepKind.WaitScene:
            {
                var until = _world.Time.Now + s.Seconds;
                // The scene is tested before the clock, so one already active passes at once, even
                // with a timeout of 0.
                while (_world.ActiveScene.Name != s.Text)
                {
                    if (_world.Time.Now >= until - Epsilon)
                    {
                        Fail(s.Line, $"scene \"{s.Text}\" within {Num(s.Seconds)} s", $"\"{_world.ActiveScene.Name}\"");
                        yield break;
                    }
                    yield return true;
                }
                break;
            }
            case StepKind.WaitLog:
            {
                var until = _world.Time.Now + s.Seconds;
                // A match moves the log cursor, so this test must not be repeated after it
                // succeeds.
                while (!SeekLog(s.Text))
                {
                    if (_world.Time.Now >= until - Epsilon)
                    {
                        Fail(s.Line, $"a log line containing \"{s.Text}\" within {Num(s.Seconds)} s", "none");
                        yield break;
                    }
                    yield return true;
                }
                break;
            }
            case StepKind.Press or StepKind.Move or StepKind.Release or StepKind.Tap:
            {
                // Place has already reported the failure when it returns false.
                if (!Place(s, s.From, out var p)) yield break;
                // A move keeps the button as it was, so press, move and release in turn make a
                // drag.
                Mouse(p, s.Kind switch { StepKind.Press or StepKind.Tap => true, StepKind.Release => false, _ => _button });
                yield return true;
                if (s.Kind != StepKind.Tap) break;
                // The release needs a frame of its own; without the yield before it, no frame
                // would see the tap's button down.
                Mouse(p, false);
                yield return true;
                break;
            }
            case StepKind.Drag:
            {
                // Both ends are fixed before the button goes down, so an object that moves during
                // the drag is not followed.
                if (!Place(s, s.From, out var from) || !Place(s, s.To, out var to)) yield break;
                var start = _world.Time.Now;
                Mouse(from, true);
                yield return true;
                // A duration of 0 skips the loop, which also avoids dividing by zero.
                while (s.Seconds > 0)
                {
                    // With 0.5 s and frames of 0.1 s, t is 0.2 after the first frame, then 0.4 and
                    // so on; at 1 or more the loop ends.
                    var t = (_world.Time.Now - start) / s.Seconds;
                    if (t >= 1) break;
                    Mouse(Vector2.Lerp(from, to, (float)t), true);
                    yield return true;
                }
                // The loop stops short of the end point, so the pointer rests exactly on it for
                // one frame before the button is released.
                Mouse(to, true);
                yield return true;
                Mouse(to, false);
                yield return true;
                break;
            }
            case StepKind.Key:
            {
                if (!Injector(s)) yield break;
                _input!.Feed(i => i.SetKey(s.Key, true));
                yield return true;
                // Key down and key up are fed a frame apart, so that the game gets a frame with
                // the key held.
                _input.Feed(i => i.SetKey(s.Key, false));
                yield return true;
                break;
            }
            case StepKind.Type:
            {
                if (!Injector(s)) yield break;
                _input!.Feed(i => i.AddTypedText(s.Text));
                yield return true;
                break;
            }
            case StepKind.SetPref:
                switch (s.PrefKind)
                {
                    // ScriptParser has already checked that the number can be read.
                    case PrefKind.Int: _world.Preferences.SetInt(s.Text, int.Parse(s.Value, CultureInfo.InvariantCulture)); break;
                    case PrefKind.Float: _world.Preferences.SetFloat(s.Text, float.Parse(s.Value, CultureInfo.InvariantCulture)); break;
                    default: _world.Preferences.SetString(s.Text, s.Value); break;
                }
                break;
            case StepKind.DeletePref:
                _world.Preferences.DeleteKey(s.Text);
                break;
            case StepKind.ExpectScene:
                Expect(s, _world.ActiveScene.Name == s.Text, $"scene \"{s.Text}\"", $"\"{_world.ActiveScene.Name}\"");
                break;
            case StepKind.ExpectPref:
            {
                var stored = _world.Preferences.Describe(s.Text);
                Expect(s, stored is not null && SameValue(stored, s.Value), $"preference {s.Text} = \"{s.Value}\"",
                    stored is null ? "no such key" : $"\"{stored}\"");
                break;
            }
            case StepKind.ExpectNoPref:
                Expect(s, !_world.Preferences.HasKey(s.Text), $"no preference {s.Text}", $"\"{_world.Preferences.Describe(s.Text)}\"");
                break;
            case StepKind.ExpectLog:
                // Searches the whole log, including lines a wait-log has passed, and does not move
                // the cursor.
                Expect(s, FindLog(s.Text) is not null, $"a log line containing \"{s.Text}\"", "none");
                break;
            case StepKind.ExpectNoLog:
            {
                var line = FindLog(s.Text);
                Expect(s, line is null, $"no log line containing \"{s.Text}\"", $"\"{line}\"");
                break;
            }
            case StepKind.ExpectActive:
            {
                var obj = _world.FindByPathSuffix(s.From.ObjectPath!);
                // A missing object fails the step whether active or inactive was expected.
                var state = obj is null ? "no such object" : obj.ActiveInHierarchy ? "active" : "inactive";
                Expect(s, obj is not null && obj.ActiveInHierarchy == s.Flag, $"@{s.From.ObjectPath} {(s.Flag ? "active" : "inactive")}", state);
                break;
            }
            case StepKind.Shot:
                // A backend without a picture gives a warning and the script goes on.
                if (!_world.Backend.SaveScreenshot(s.Text))
                    Say(LogLevel.Warning, $"script: line {s.Line}: no screenshot saved to {s.Text}: this backend has no drawn frame.");
                break;
            case StepKind.Dump:
                // Write errors are logged by SceneDump and do not fail the script.
                SceneDump.WriteFile(_world, s.Text);
                break;
            case StepKind.Quit:
                // Said here because Run leaves at once when Finished is set and does not reach its
                // own message.
                Say(LogLevel.Info, $"script: {ExpectationsMet} expectations met");
                Finished = true;
                _world.Quit();
                break;
        }
    }

    /// <summary>
    /// Does not stop the step itself; Run sees Failed once Execute has returned.
    /// </summary>
    private void Expect(ScriptStep s, bool met, string expected, string found)
    {
        if (met) ExpectationsMet++;
        else Fail(s.Line, expected, found);
    }

    private void Fail(int line, string expected, string found)
    {
        Failed = true;
        Finished = true;
        Say(LogLevel.Error, $"script: line {line}: expected {expected}, found {found}");
    }

    /// <summary>
    /// These reports quote the script's own texts, and if recorded they could satisfy a later log
    /// search.
    /// </summary>
    private static void Say(LogLevel level, string message) => LogRecorder.WriteUnrecorded(level, message);

    private bool Injector(ScriptStep s)
    {
        if (_input is not null) return true;
        Fail(s.Line, "a backend that takes injected input", _world.Backend.GetType().Name);
        return false;
    }

    /// <summary>
    /// Callers go through Place first, which makes sure an injector exists. Only the first call
    /// registers the callback; later ones change the two fields that it reads.
    /// </summary>
    private void Mouse(Vector2 screen, bool held)
    {
        _mouse = screen;
        _button = held;
        if (_mouseHeld) return;
        _mouseHeld = true;
        _input!.Hold(i => { i.SetMousePosition(_mouse); i.SetMouseButton(MouseButton.Left, _button); });
    }

    /// <summary>Where a point lies on the game's screen now; a fault fails the step.</summary>
    private bool Place(ScriptStep s, ScriptPoint p, out Vector2 screen)
    {
        screen = default;
        if (!Injector(s)) return false;
        if (!p.IsObject)
        {
            // On a screen 600 high, window y 100 becomes screen y 500.
            screen = ScriptPoint.WindowToScreen(p.WindowPixels, _world.Device.ScreenSize);
            return true;
        }
        var obj = _world.FindByPathSuffix(p.ObjectPath!);
        if (obj is null)
        {
            Fail(s.Line, $"an object @{p.ObjectPath}", "none");
            return false;
        }
        if (ObjectPlacement.ScreenCentre(_world, obj) is not { } centre)
        {
            Fail(s.Line, $"a main camera to place @{p.ObjectPath}", "none");
            return false;
        }
        screen = centre;
        return true;
    }

    /// <summary>Each wait-log looks past the line the previous one matched, so repeated lines are counted.</summary>
    private bool SeekLog(string text)
    {
        var i = _log.IndexOf(text, _logCursor);
        if (i < 0) return false;
        _logCursor = i + 1;
        return true;
    }

    private string? FindLog(string text) => _log.IndexOf(text) is var i and >= 0 ? _log[i] : null;

    // "0.5" matches a stored 0.5f written as "0.5"; numbers compare by value, texts exactly.
    private static bool SameValue(string stored, string expected) =>
        stored == expected ||
        (double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) &&
         double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) &&
         (float)a == (float)b);

    /// <summary>
    /// At most three decimals and no trailing zeros: 10 gives "10", 0.5 gives "0.5".
    /// </summary>
    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
