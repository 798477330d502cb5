/*
 * Follows mouse and finger input from the headless backend through a TouchListener to the
 * TouchManager hub and on to TouchHandler components. The constructor starts a world, subscribes a
 * recorder to each hub event the tests check and steps once, so every test begins with a listener
 * that is already polling. MouseFrame and FingerFrame each clear the record, feed one frame of
 * input, step, and return the event names in the order raised. The touch records themselves stay
 * in _heard until the next such call.
 */
using System.Globalization;
using System.Numerics;
using Workshop.Input;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Input;

public class TouchPipelineTests : GameTest
{
    private readonly World _world;
    private readonly TouchListener _listener;
    /// <summary>
    /// Keeps the array each event was raised with, so tests can compare both the records and the
    /// identity of the array.
    /// </summary>
    private readonly List<(string Event, GenericTouch[] Touches)> _heard = [];

    public TouchPipelineTests()
    {
        _world = Game.Start(Path.GetTempPath());
        _world.Device.ScreenSize = new Vector2(1280, 720);
        _listener = _world.CreateObject("_GameController").AddComponent<TouchListener>();
        // Fetched after Game.Start, so that the subscriptions go to the hub the started world
        // uses.
        var hub = TouchManager.Instance;
        hub.GeneralTouchEvent += t => _heard.Add(("General", t));
        hub.BeganTouchEvent += t => _heard.Add(("Began", t));
        hub.EndedTouchEvent += t => _heard.Add(("Ended", t));
        hub.MovedTouchEvent += t => _heard.Add(("Moved", t));
        hub.CanceledTouchEvent += t => _heard.Add(("Canceled", t));
        hub.StationaryTouchEvent += t => _heard.Add(("Stationary", t));
        Game.Step(); // the listener's first frame runs before it polls
        _heard.Clear();
    }

    /// <summary>Runs one frame with the mouse at a place, held or not, and returns the events it raised.</summary>
    private string[] MouseFrame(float x, float y, bool held)
    {
        _heard.Clear();
        Game.Backend.Feed(i => { i.SetMousePosition(new Vector2(x, y)); i.SetMouseButton(MouseButton.Left, held); });
        Game.Step();
        return _heard.Select(h => h.Event).ToArray();
    }

    /// <summary>
    /// Positions follow from the id, (10 * id, 20), while the movement (1, 2) and time 0.02 are
    /// fixed; the ten finger test relies on these numbers.
    /// </summary>
    private string[] FingerFrame(params (int Id, TouchPhase Phase)[] fingers)
    {
        _heard.Clear();
        Game.Backend.Feed(i =>
        {
            foreach (var (id, phase) in fingers) i.AddTouch(new TouchPoint(id, new Vector2(10 * id, 20), new Vector2(1, 2), phase, 0.02f));
        });
        Game.Step();
        return _heard.Select(h => h.Event).ToArray();
    }

    // Each frame: "x,y,held" with held 1 or 0; the expected phases of the mouse record, one per frame.
    [Theory]
    [InlineData("100,100,0", "Stationary")]
    [InlineData("100,100,0 100,100,1 100,100,0", "Stationary Began Ended")]
    [InlineData("100,100,1 150,120,1 150,120,1", "Began Moved Stationary")]
    [InlineData("-5,100,1 -5,100,1", "Began Canceled")] // a press off screen still begins
    [InlineData("100,100,1 -10,100,1 -20,100,1 100,100,1 120,100,1", "Began Canceled Canceled Moved Moved")]
    [InlineData("100,100,1 -10,100,0 -10,100,0", "Began Canceled Stationary")] // released off screen: never Ended
    [InlineData("100,100,1 0,100,1 1280,100,1 100,0,1 100,720,1", "Began Canceled Canceled Canceled Canceled")] // the screen's edges are off it
    [InlineData("0,0,1 50,50,1 80,50,1", "Began Stationary Moved")] // from (0,0,0) a held mouse reports no movement
    public void The_mouse_becomes_one_touch_whose_phase_follows_the_button_and_the_screen(string frames, string phases)
    {
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var f = frame.Split(',');
            // In "100,100,1 150,120,1 150,120,1" the press begins, the move by (50, 20) gives
            // Moved, and the unchanged third frame gives Stationary. Coming back on screen with
            // the button still held resumes as Moved, without a second Began.
            var events = MouseFrame(float.Parse(f[0], CultureInfo.InvariantCulture), float.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1");
            // The last event is the general one, raised on each of these frames, so the record can
            // be read even when no phase event was raised.
            var touch = Assert.Single(_heard[^1].Touches);
            seen.Add(touch.phase.ToString());
            // One phase event at most, always followed by the general one; Stationary raises none.
            Assert.Equal(touch.phase == TouchPhase.Stationary ? ["General"] : [touch.phase.ToString(), "General"], events);
        }
        Assert.Equal(phases, string.Join(' ', seen));
    }

    [Fact]
    public void The_mouse_touch_carries_its_fixed_id_its_movement_and_the_frame_time()
    {
        MouseFrame(100, 100, true);
        MouseFrame(130, 90, true);
        // The second frame's first event is Moved, and its movement is the difference from the
        // frame before: 130 - 100 = 30 and 90 - 100 = -10.
        var touch = Assert.Single(_heard[0].Touches);
        Assert.Equal((-666, 1, new Vector3(130, 90, 0), new Vector3(30, -10, 0)), (touch.fingerId, touch.tapCount, touch.position, touch.deltaPosition));
        Assert.Equal(GameTime.FixedStep, touch.deltaTime, 6);
    }

    // Fingers of one frame; the one phase event raised (or none) and the records sent.
    [Theory]
    [InlineData("Began Moved", "Began")]
    [InlineData("Ended Began", "Began")] // a subscriber of Ended alone misses this end
    [InlineData("Moved Ended", "Ended")]
    [InlineData("Canceled Moved", "Moved")]
    [InlineData("Stationary Canceled", "Canceled")]
    [InlineData("Stationary Stationary", "")]
    public void A_frame_of_fingers_raises_the_first_phase_event_that_applies_with_every_record(string phases, string raised)
    {
        // Ids count from 1 in the order written. The cases fix a precedence of Began, Ended,
        // Moved, Canceled that ignores finger order: "Ended Began" raises Began although the ended
        // finger comes first.
        var fingers = phases.Split(' ').Select((p, i) => (i + 1, Enum.Parse<TouchPhase>(p))).ToArray();
        var events = FingerFrame(fingers);
        Assert.Equal(raised.Length == 0 ? ["General"] : [raised, "General"], events);
        // A phase event carries the whole frame, not just the fingers in its phase, so a
        // subscriber has to look at each record's own phase.
        Assert.All(_heard, h => Assert.Equal(fingers.Select(f => f.Item2), h.Touches.Select(t => t.phase)));
        // Both events hand out the same array, so a subscriber that changed it would change what
        // the later ones see.
        Assert.Same(_heard[0].Touches, _heard[^1].Touches);
    }

    [Fact]
    public void Only_the_first_ten_fingers_reach_the_subscribers()
    {
        // Eleven fingers go in and the one with id 11 is left out.
        FingerFrame(Enumerable.Range(1, 11).Select(i => (i, TouchPhase.Moved)).ToArray());
        var touches = _heard[^1].Touches;
        Assert.Equal(Enumerable.Range(1, 10), touches.Select(t => t.fingerId));
        Assert.Equal((new Vector3(10, 20, 0), new Vector3(1, 2, 0), 0.02f), (touches[0].position, touches[0].deltaPosition, touches[0].deltaTime));
    }

    [Fact]
    public void Frames_with_fingers_leave_the_mouse_state_as_it_was()
    {
        MouseFrame(100, 100, true);
        FingerFrame((1, TouchPhase.Began));
        // Ended proves that the press before the finger frame was remembered; had it been
        // forgotten, a mouse that is up would give Stationary.
        MouseFrame(100, 100, false);
        Assert.Equal(TouchPhase.Ended, _heard[^1].Touches[0].phase);
    }

    [Fact]
    public void A_switched_off_listener_raises_nothing()
    {
        _listener.Enabled = false;
        // Both kinds of input are tried, since a mouse frame raises at least the general event
        // when the listener is on.
        Assert.Empty(MouseFrame(100, 100, true));
        Assert.Empty(FingerFrame((1, TouchPhase.Began)));
    }

    [Fact]
    public void An_empty_array_raises_nothing_at_all()
    {
        _heard.Clear();
        // Called directly with no touches, where even the general event must stay silent.
        TouchListener.SendOutEvents([]);
        Assert.Empty(_heard);
    }

    /// <summary>
    /// Notes which callback ran and the finger id passed to it, in call order.
    /// </summary>
    private sealed class Recorder : TouchHandler
    {
        public readonly List<string> Calls = [];
        public override void OnBeganTouch(GenericTouch touch, int fingerId) => Calls.Add($"Began {fingerId}");
        public override void OnMovedTouch(GenericTouch touch, int fingerId) => Calls.Add($"Moved {fingerId}");
        public override void OnEndedTouch(GenericTouch touch, int fingerId) => Calls.Add($"Ended {fingerId}");
        public override void OnCanceledTouch(GenericTouch touch, int fingerId) => Calls.Add($"Canceled {fingerId}");
        public override void OnStationaryTouch(GenericTouch touch, int fingerId) => Calls.Add($"Stationary {fingerId}");
    }

    [Fact]
    public void A_touch_handler_gets_one_call_per_record_from_its_first_frame_until_destroyed()
    {
        var recorder = _world.CreateObject("Brommel").AddComponent<Recorder>();
        MouseFrame(100, 100, false); // its first frame subscribes it
        recorder.Calls.Clear();

        // The hub raises only Began and the general event for such a mix, yet the handler gets one
        // call for each record, chosen by that record's phase and in the order fed.
        FingerFrame((3, TouchPhase.Began), (4, TouchPhase.Stationary), (5, TouchPhase.Ended), (6, TouchPhase.Canceled), (7, TouchPhase.Moved));
        Assert.Equal(["Began 3", "Stationary 4", "Ended 5", "Canceled 6", "Moved 7"], recorder.Calls);

        recorder.Calls.Clear();
        MouseFrame(100, 100, false);
        // With no fingers the idle mouse is the touch, reported under its fixed id -666.
        Assert.Equal(["Stationary -666"], recorder.Calls);

        _world.Destroy(recorder.Object);
        // Gives the destruction a frame to take effect; whatever is heard during it is cleared
        // before the check.
        Game.Step();
        recorder.Calls.Clear();
        MouseFrame(100, 100, false);
        Assert.Empty(recorder.Calls);
    }
}
