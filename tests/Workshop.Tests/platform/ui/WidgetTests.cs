/*
 * Drives buttons, toggles and sliders through simulated frames of input and checks what they
 * report, how they are tinted and which of several overlapping widgets gets a press. xUnit builds
 * a new instance for each test case, so the game and the canvas built on it are shared only by the
 * steps of one case and are disposed after it. A test places widgets at fixed positions, hooks
 * lists or a probe component to their events, then sends presses, moves and touches at coordinates
 * worked out from those positions. Because events are gathered in lists, a repeated report shows
 * up as well as a missing one.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.Ui;

/// <summary>Buttons, toggles and sliders under a mouse and fingers: press, highlight, release inside, and what covers what.</summary>
public class WidgetTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly TestCanvas _ui;

    public WidgetTests()
    {
        _ui = new TestCanvas(_game);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Subscribes before handing the button back, so the list has one entry per click from the
    /// start, and its count is what the tests compare.
    /// </summary>
    private (Button Button, List<string> Clicks) CountingButton(string name, Vector2 at, Vector2 size)
    {
        var b = _ui.Widget<Button>(name, at, size);
        var clicks = new List<string>();
        b.Clicked += () => clicks.Add(name);
        return (b, clicks);
    }

    /// <summary>
    /// The button spans x 100 to 200 and y 100 to 150. A press at x 95 is 5 outside the edge and
    /// still counts; one at x 70 is 30 outside and does not. Both ends of the gesture matter: the
    /// second and last rows each have only one end on the button.
    /// </summary>
    [Theory]
    [InlineData(150, 125, 150, 125, 1)]   // press and release on it
    [InlineData(150, 125, 400, 125, 0)]   // slid off and let go
    [InlineData(95, 125, 95, 125, 1)]     // just outside the drawn edge, inside the padding
    [InlineData(70, 125, 70, 125, 0)]     // beyond the padding
    [InlineData(400, 125, 150, 125, 0)]   // pressed elsewhere, released on it
    public void A_button_clicks_when_pressed_and_released_on_it(float px, float py, float rx, float ry, int expectedClicks)
    {
        var (_, clicks) = CountingButton("Play", new(100, 100), new(100, 50));

        _game.Press(new(px, py));
        _game.Release(new(rx, ry));

        Assert.Equal(expectedClicks, clicks.Count);
    }

    /// <summary>
    /// The press stays bound to the button while the finger is away: leaving drops the tint, coming
    /// back restores it, and the release at (160, 120) still makes exactly one click.
    /// </summary>
    [Fact]
    public void A_pressed_button_lights_up_while_the_finger_stays_on_it()
    {
        var (b, clicks) = CountingButton("Play", new(100, 100), new(100, 50));
        var graphic = b.TargetGraphic!;

        _game.Press(new(150, 125));
        Assert.Equal(b.PressedTint, graphic.StateTint);
        _game.MoveTo(new(500, 500));
        Assert.Equal(Color.White, graphic.StateTint);
        _game.MoveTo(new(160, 120));
        Assert.Equal(b.PressedTint, graphic.StateTint);
        _game.Release(new(160, 120));

        Assert.Equal(Color.White, graphic.StateTint);
        Assert.Single(clicks);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press_and_a_panel_above_blocks_it()
    {
        // Under covers x 100 to 200 and Over x 150 to 250, so a tap at x 170 lies in both and goes
        // to the one created later.
        var (_, under) = CountingButton("Under", new(100, 100), new(100, 50));
        var (_, over) = CountingButton("Over", new(150, 100), new(100, 50));

        _game.Tap(new(170, 120));
        Assert.Equal((0, 1), (under.Count, over.Count));

        // Created last, the panel lies in front of both buttons. It has no click handler, yet its
        // image swallows the tap and the counts stay as they were.
        var panel = _ui.Rect("Panel", new(0, 0), new(600, 600));
        panel.Object.AddComponent<UiImage>();
        _game.Tap(new(170, 120));
        Assert.Equal((0, 1), (under.Count, over.Count));

        // With this flag off the image stays in place but is passed over when the tap looks for
        // its target, so Over gets its second click.
        panel.Object.GetComponent<UiImage>()!.RaycastTarget = false;
        _game.Tap(new(170, 120));
        Assert.Equal((0, 2), (under.Count, over.Count));
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_press_to_the_button_and_a_disabled_button_does_nothing()
    {
        var (b, clicks) = CountingButton("Play", new(100, 100), new(100, 50));
        // The label covers the whole button, and its image would stop a tap as the panel does in
        // the test above. Being a child of the button, it lets the press go up to it.
        var label = _ui.Rect("Label", Vector2.Zero, new(100, 50), b.Transform);
        label.Object.AddComponent<UiImage>();

        _game.Tap(new(150, 125));
        Assert.Single(clicks);

        b.Interactable = false;
        _game.Tap(new(150, 125));
        Assert.Single(clicks);
        Assert.Equal(b.DisabledTint, b.TargetGraphic!.StateTint);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_each_on_its_own()
    {
        var (_, left) = CountingButton("Left", new(100, 100), new(100, 50));
        var (_, right) = CountingButton("Right", new(600, 100), new(100, 50));

        // Each finger is followed by its id. Both go down in one frame, finger 1 lifts on Left and
        // clicks it, while finger 2 slides to (900, 500) and lifts there, so Right gets nothing.
        _game.Frame(i => { i.AddTouch(new TouchPoint(1, new(150, 120), Vector2.Zero, TouchPhase.Began)); i.AddTouch(new TouchPoint(2, new(650, 120), Vector2.Zero, TouchPhase.Began)); });
        _game.Frame(i => { i.AddTouch(new TouchPoint(1, new(150, 120), Vector2.Zero, TouchPhase.Ended)); i.AddTouch(new TouchPoint(2, new(900, 500), Vector2.Zero, TouchPhase.Moved)); });
        _game.Frame(i => i.AddTouch(new TouchPoint(2, new(900, 500), Vector2.Zero, TouchPhase.Ended)));

        Assert.Equal((1, 0), (left.Count, right.Count));
    }

    [Fact]
    public void Button_calls_reach_component_operations_with_their_argument()
    {
        var (b, _) = CountingButton("Play", new(100, 100), new(100, 50));
        var target = _ui.World.CreateObject("Target").AddComponent<CallProbe>();
        // The argument is held as text and converted to the parameter type of the method, so "3"
        // reaches Note as the int 3.
        b.OnClick.Add(new UiCall { Target = target.Object, Method = nameof(CallProbe.Note), Argument = "3" });
        // A name the target lacks ends in one logged warning and not in an exception; the call
        // before it still runs.
        b.OnClick.Add(new UiCall { Target = target.Object, Method = "Missing" });

        _game.Tap(new(150, 125));

        Assert.Equal([3], target.Notes);
        Assert.Single(_game.Log.Containing(LogLevel.Warning, "Target has no operation Missing"));
    }

    public sealed class CallProbe : Component
    {
        public readonly List<int> Notes = [];
        public readonly List<bool> Flags = [];
        public void Note(int n) => Notes.Add(n);
        public void Flag(bool on) => Flags.Add(on);
    }

    [Fact]
    public void Toggles_in_a_group_leave_one_on_and_tell_their_listeners()
    {
        var group = _ui.World.CreateObject("Flags").AddComponent<ToggleGroup>();
        var sv = _ui.Widget<Toggle>("Swedish", new(100, 100), new(60, 60));
        var de = _ui.Widget<Toggle>("German", new(300, 100), new(60, 60));
        sv.Group = group;
        de.Group = group;
        var probe = _ui.World.CreateObject("Probe").AddComponent<CallProbe>();
        // No argument is given here, so Flag receives the new state of the toggle itself.
        de.OnValueChanged.Add(new UiCall { Target = probe.Object, Method = nameof(CallProbe.Flag) });

        _game.Tap(new(130, 130));
        Assert.Equal((true, false), (sv.IsOn, de.IsOn));
        _game.Tap(new(330, 130));
        Assert.Equal((false, true), (sv.IsOn, de.IsOn));
        _game.Tap(new(330, 130)); // the one that is on stays on
        Assert.Equal((false, true), (sv.IsOn, de.IsOn));
        Assert.Equal([true], probe.Flags);

        // Switched off silently, so the probe gets no false and its list is still the single true
        // at the end. With AllowSwitchOff set, tapping the toggle that is on may then leave the
        // group with none on.
        de.SetIsOnWithoutNotify(false);
        group.AllowSwitchOff = true;
        sv.IsOn = true;
        _game.Tap(new(130, 130));
        Assert.False(group.AnyTogglesOn());
        Assert.Equal([true], probe.Flags);
    }

    [Fact]
    public void A_toggle_shows_its_checkmark_only_while_on()
    {
        var t = _ui.Widget<Toggle>("Music", new(100, 100), new(60, 60));
        var check = _ui.Rect("Check", Vector2.Zero, new(30, 30), t.Transform).Object.AddComponent<UiImage>();
        t.Checkmark = check;
        t.IsOn = true;
        Assert.True(check.Enabled);
        _game.Tap(new(130, 130));
        Assert.False(check.Enabled);
    }

    /// <summary>
    /// The slider runs from x 100 to 300, so x 150 is 50 / 200 = 0.25, and positions past either
    /// end stop at the limits. With whole numbers up to 10, x 172 gives 0.36 * 10 = 3.6, which
    /// rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 150f, 0.25f)]
    [InlineData(0f, 1f, false, 900f, 1f)]
    [InlineData(0f, 1f, false, 20f, 0f)]
    [InlineData(0f, 10f, true, 172f, 4f)]
    public void A_slider_follows_the_pointer_along_its_length(float min, float max, bool whole, float x, float expected)
    {
        var s = _ui.Widget<Slider>("Volume", new(100, 100), new(200, 20));
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        var fill = _ui.Rect("Fill", Vector2.Zero, Vector2.Zero, s.Transform);
        s.Fill = fill;
        var seen = new List<float>();
        s.ValueChanged += seen.Add;

        _game.Press(new(110, 110));
        _game.MoveTo(new(x, 300)); // a drag that leaves the slider keeps moving it
        _game.Release(new(x, 300));

        Assert.Equal(expected, s.Value, 3);
        Assert.Equal(expected, seen.LastOrDefault(), 3);
        // The fill's right anchor follows the value after rounding, not the raw pointer: 0.4 for
        // the value 4 of 10, although the pointer stands at 0.36.
        Assert.Equal(s.NormalizedValue, fill.AnchorMax.X, 3);
    }

    /// <summary>
    /// Setting 5 is clamped to 1 and reported, setting 1 again is no change, the silent setter
    /// reports nothing, and NaN is ignored, leaving 0.5 in place.
    /// </summary>
    [Fact]
    public void Setting_a_slider_out_of_range_clamps_and_only_a_change_is_told()
    {
        var s = _ui.Widget<Slider>("Volume", new(100, 100), new(200, 20));
        var seen = new List<float>();
        s.ValueChanged += seen.Add;

        s.Value = 5;
        s.Value = 1;
        s.SetValueWithoutNotify(0.5f);
        s.Value = float.NaN;

        Assert.Equal([1f], seen);
        Assert.Equal(0.5f, s.Value);
    }
}
