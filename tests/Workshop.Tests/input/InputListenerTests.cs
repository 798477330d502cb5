/*
 * Drives an InputListener with a simulated mouse and fingers and checks which hub events come out,
 * on which object and in which order. NewWorld must run first: it starts the world, subscribes the
 * recorders and installs a held input that reads the pointer and button fields. A test then places
 * boxes, changes those fields and calls Frame, which steps once and returns that frame's mouse
 * events. Focus events are recorded too but filtered out by Frame, so tests about focus step the
 * world themselves.
 */
using System.Numerics;
using Workshop.Input;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Input;

public class InputListenerTests : GameTest
{
    private readonly List<string> _events = [];
    private World _world = null!;
    /// <summary>
    /// The centre of the 1024 by 768 screen NewWorld sets, so a test that never moves the pointer
    /// starts inside it.
    /// </summary>
    private Vector2 _pointer = new(512, 384);
    private bool _left, _right;

    private World NewWorld(IBackend? backend = null, string? root = null)
    {
        _world = Game.Start(root ?? Game.Assets.Root, screen: new Vector2(1024, 768), backend: backend);
        InputManager.Instance.ThrowMouseEvent += (o, type, button, _) => _events.Add($"{o?.Name ?? "none"} {type} {button}");
        InputManager.Instance.ThrowFocusEvent += focus => _events.Add($"focus {focus}");
        var cam = _world.CreateObject("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        _world.CreateObject("Listener").AddComponent<InputListener>();
        // The world reads its input from the backend it was started with, so for a fake one the
        // input has to go to the headless backend inside it. The casts allow no other kind of
        // custom backend here.
        var input = backend is null ? Game.Backend : (HeadlessBackend)((FakeAlphaBackend)backend).Inner;
        // The lambda captures the fields, not their values at this point, so a test only assigns
        // _pointer, _left or _right and the next frame sees the change.
        input.Hold(i =>
        {
            i.SetMousePosition(_pointer);
            i.SetMouseButton(MouseButton.Left, _left);
            i.SetMouseButton(MouseButton.Right, _right);
        });
        return _world;
    }

    private SceneObject Box(string name, float x, float y, float z = 0, params string[] tags)
    {
        var obj = _world.CreateObject(name);
        obj.Position = new Vector3(x, y, z);
        // A flat square 2 units wide: boxes placed at x -1.5 and 1.5 leave a gap of 1 between
        // them, and one at 0 is well clear of x 4.
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0);
        foreach (var t in tags) TagMaster.Instance.Tag(obj, t);
        return obj;
    }

    /// <summary>Screen pixel of a world point through the main camera.</summary>
    private Vector2 At(float x, float y) => new(512 + x / 5 * 384, 384 + y / 5 * 384);

    /// <summary>
    /// Clears what earlier frames recorded, so each result holds one frame's events alone and an
    /// empty result means that frame raised no mouse event.
    /// </summary>
    private List<string> Frame()
    {
        _events.Clear();
        Game.Step();
        return [.. _events.Where(e => !e.StartsWith("focus"))];
    }

    [Fact]
    public void A_press_reaches_an_untagged_object_once_and_the_release_goes_to_what_is_under_the_pointer_then()
    {
        NewWorld();
        Box("Gear", 0, 0);
        _pointer = At(0, 0);
        Frame();
        _left = true;
        Assert.Equal(["Gear IsClicked leftMouse"], Frame());
        Assert.Empty(Frame());
        // The pointer leaves the box in the same frame as the release, so the event names what is
        // there now, nothing, and not the Gear that was pressed.
        _pointer = At(4, 0);
        _left = false;
        Assert.Equal(["none IsNotClicked leftMouse"], Frame());
    }

    [Fact]
    public void Both_buttons_in_one_frame_raise_left_before_right()
    {
        NewWorld();
        _pointer = At(3, 3);
        Frame();
        _left = _right = true;
        Assert.Equal(["none IsClicked leftMouse", "none IsClicked rightMouse"], Frame());
    }

    [Fact]
    public void Hover_objects_hear_enter_and_leave_once_and_a_move_between_two_leaves_the_first_first()
    {
        NewWorld();
        Box("A", -1.5f, 0, 0, "hover");
        Box("B", 1.5f, 0, 0, "hover");
        _pointer = At(-1.5f, 0);
        Assert.Equal(["A IsHover none"], Frame());
        Assert.Empty(Frame());
        _pointer = At(1.5f, 0);
        Assert.Equal(["A IsNotHover none", "B IsHover none"], Frame());
        _pointer = At(4, 4);
        Assert.Equal(["B IsNotHover none"], Frame());
    }

    [Fact]
    public void A_drag_starts_once_over_a_drag_object_and_ends_on_release()
    {
        NewWorld();
        Box("Part", 0, 0, 0, "drag");
        _pointer = At(0, 0);
        Frame();
        _left = true;
        Assert.Equal(["Part IsClicked leftMouse", "Part IsDragged none"], Frame());
        // The button is still down and nothing has moved, so neither the click nor the drag start
        // may be repeated.
        Assert.Empty(Frame());
        _left = false;
        Assert.Equal(["Part IsNotClicked leftMouse", "Part IsNotDragged none"], Frame());
    }

    [Fact]
    public void An_interface_hit_takes_the_pointer_and_ends_a_world_hover()
    {
        NewWorld();
        Box("WorldThing", 0, 0, 0, "hover");
        _pointer = At(0, 0);
        Assert.Equal(["WorldThing IsHover none"], Frame());
        // The interface camera sits at z -33 and sees 5 units ahead of it.
        var button = Box("Button", 0, 0, -31, "gui");
        _left = true;
        // The button at z -31 lies behind the main camera at z -10, so only the interface camera
        // can hit it. The pointer has not moved off WorldThing, yet its hover ends because the
        // interface hit wins.
        Assert.Equal(["Button IsClicked leftMouse", "WorldThing IsNotHover none"], Frame());
        Assert.True(button.ActiveInHierarchy);
    }

    [Fact]
    public void Focus_is_raised_once_per_change_of_inside_and_outside()
    {
        NewWorld();
        var focus = new List<string>();
        InputManager.Instance.ThrowFocusEvent += f => focus.Add(f ? "in" : "out");
        // Two points inside, two outside, two inside: six frames but three changes. The first
        // counts as one because the listener has not yet reported the pointer inside.
        var path = new[] { At(0, 0), At(1, 1), new Vector2(-5, 100), new Vector2(-6, 100), At(0, 0), At(1, 0) };
        foreach (var p in path)
        {
            _pointer = p;
            _world.Step(GameTime.FixedStep);
        }
        Assert.Equal(["in", "out", "in"], focus);
    }

    [Fact]
    public void The_four_ending_events_arrive_in_order_even_with_nothing_hovered()
    {
        NewWorld();
        // Brings the pointer inside first; without that there would be no change to outside for
        // the next frame to report.
        Frame();
        _pointer = new Vector2(1024, 100); // on the edge counts as outside
        _events.Clear();
        // Stepped directly because Frame would drop the focus event, which has to be seen first
        // here.
        _world.Step(GameTime.FixedStep);
        Assert.Equal(["focus False", "none IsNotDragged none", "none IsNotDragged none", "none IsNotHover none", "none IsNotHover none"], _events);
    }

    /// <summary>
    /// A headless backend whose every sprite pixel has the one given alpha, so a test decides what
    /// a throughAlpha object lets through without drawing anything.
    /// </summary>
    private sealed class FakeAlphaBackend(float alpha) : IBackend, ISpriteAlphaSource
    {
        public IBackend Inner { get; } = new HeadlessBackend();
        public IRenderer Renderer => Inner.Renderer;
        public IAudioOutput Audio => Inner.Audio;
        public IInputSource Input => Inner.Input;
        public bool CloseRequested => false;
        public bool HasWindow => false;
        public void Minimize() { }
        public bool SaveScreenshot(string file) => false;
        public void Dispose() { }
        public ISpriteAlphaSource SpriteAlpha => this;
        public float AlphaAt(AtlasElement element, Vector2 uv) => alpha;
    }

    [Theory]
    [InlineData(0f, "Behind")]
    [InlineData(0.01f, "Glass")]
    public void A_press_looks_through_pixels_of_alpha_exactly_zero_only(float alpha, string expected)
    {
        Game.Assets.Write("Pics.atlas.json", """{ "elements": ["Square"] }""").Svg("Pics/Square.svg", 200, 200);
        NewWorld(new FakeAlphaBackend(alpha), Game.Assets.Root);
        // At z 1 this box is farther from the camera at z -10 than Glass at z 0, so it is hit only
        // when the press passes through the glass.
        Box("Behind", 0, 0, 1);
        var glass = Box("Glass", 0, 0, 0, "throughAlpha");
        var sprite = glass.AddComponent<Sprite>();
        sprite.Atlas = _world.Resources.Load<Atlas>("Pics");
        sprite.ElementIndex = 0;
        _pointer = At(0.2f, 0.2f);
        Frame();
        _left = true;
        Assert.Equal([$"{expected} IsClicked leftMouse"], Frame());
    }

    [Theory]
    // fingers that touch down this frame (x, or none) with the mouse held or not → the presses heard
    [InlineData(false, new float[0], "")]
    [InlineData(true, new float[0], "mouse Gear")]
    [InlineData(false, new[] { 0f, 8f }, "finger0 Gear, finger1 none")]
    [InlineData(true, new[] { 8f }, "mouse Gear, finger0 none")]
    public void Every_press_that_began_is_handed_out_once_with_what_it_hit_before_the_hub_hears_of_it(bool mouseDown, float[] fingers, string expected)
    {
        NewWorld();
        Box("Gear", 0, 0);
        var heard = new List<string>();
        _world.Find("Listener")!.GetComponent<InputListener>()!.PressBegan += press =>
        {
            // The label uses the touch's index in the frame, not its finger id: both fingers below
            // are fed with id 7 and still come out as finger0 and finger1.
            heard.Add($"{(press.IsMouse ? "mouse" : $"finger{press.TouchIndex}")} {press.Hit.Object?.Name ?? "none"}");
            _events.Add("press");
        };
        _pointer = At(0, 0);
        Frame();
        _left = mouseDown;
        Game.Backend.Feed(i =>
        {
            // A finger at x 8 lands at pixel 1126.4, beyond the 1024 wide screen, and so hits
            // nothing; one at 0 lands on Gear.
            foreach (var x in fingers) i.AddTouch(new TouchPoint(7, At(x, 0), Vector2.Zero, TouchPhase.Began));
        });
        var events = Frame();
        Assert.Equal(expected, string.Join(", ", heard));
        // The press markers share the list with the hub's events, so after skipping the leading
        // ones exactly one click may remain. A marker arriving after the click would make Single
        // throw.
        if (mouseDown) Assert.Equal("Gear IsClicked leftMouse", events.SkipWhile(e => e == "press").Single());
        // Held, the button begins nothing more.
        heard.Clear();
        Frame();
        Assert.Empty(heard);
    }
}
