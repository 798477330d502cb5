using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>
/// A whole round of the small fixture invention (invention/fixtures/assets/Scenes/MiniInvention),
/// loaded from scene data and played through the real input pipeline: every required part dragged
/// from where it lies to its place, the decoy tried on every place, the lever pulled.
/// </summary>
[Collection("Process-wide registries")]
public class WholeRoundTests : GameTest
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "invention", "fixtures", "assets");
    private readonly World _world;
    private readonly List<string> _events = [];
    private Vector2 _pointer = new(1, 1);
    private bool _held;

    public WholeRoundTests()
    {
        _world = Game.Start(FixtureRoot);
        _world.Device.ScreenSize = new Vector2(1024, 768);
        Game.Backend.Hold(i =>
        {
            i.SetMousePosition(_pointer);
            i.SetMouseButton(MouseButton.Left, _held);
        });
        GameEventManager.Instance.InventionEvent += e => _events.Add(e.ToString());
        _world.Scenes.LoadNow("MiniInvention");
        Step();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step();
    }

    private void StepSeconds(double seconds)
    {
        var until = _world.Time.Now + seconds - 1e-9;
        while (_world.Time.Now < until) Step();
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = _world.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void Drag(Vector3 from, Vector3 to)
    {
        _pointer = Screen(from);
        _held = true;
        Step();
        for (var i = 1; i <= 10; i++)
        {
            _pointer = Vector2.Lerp(Screen(from), Screen(to), i / 10f);
            Step();
        }
        _held = false;
        Step();
        StepSeconds(0.6); // a part that flies back is home again
    }

    private void Tap(Vector3 at)
    {
        _pointer = Screen(at);
        _held = true;
        Step();
        _held = false;
        Step();
    }

    private List<K0714_DetachedComponent> Parts => _world.FindObjectsOfType<K0714_DetachedComponent>(includeInactive: true);

    [Theory]
    [InlineData("")]
    [InlineData("SailPart")]
    [InlineData("RudderPart")]
    public void Every_required_part_placed_and_the_lever_pulled_completes_the_invention_and_any_part_left_out_does_not(string leftOut)
    {
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        var decoy = _world.FindObjectOfType<K0714_FakeComponent>()!;
        var decoyHome = decoy.Transform.Position;
        foreach (var part in Parts)
        {
            var place = part.activateOnDrop[0].Transform.Position;
            Drag(decoyHome, place);
            Assert.Equal(decoyHome, decoy.Transform.Position);
            Assert.False(part.activateOnDrop[0].ActiveSelf);
            if (part.Name == leftOut) continue;
            Drag(part.startPos, place);
            Assert.True(part.activateOnDrop[0].ActiveSelf);
            Assert.False(part.Object.ActiveSelf);
        }

        var lever = _world.Find("Lever")!;
        Tap(lever.Position);
        Assert.Equal(leftOut == "" ? ["Completed"] : [], _events);
        Step();
        var wheel = _world.Find("Invention/Wheel")!;
        var player = wheel.GetComponent<ObjectAnimation>()!;
        Assert.True(player.IsPlaying(leftOut == "SailPart" ? "Stall" : "Spin"));
        Assert.Equal(leftOut != "SailPart", wheel.GetComponent<K0714_InventionComponent>()!.audioSources[0].IsPlaying);

        StepSeconds(2);
        Assert.Equal(leftOut == "" ? ["Completed", "CompletedAndAnimationDone"] : [], _events);
        Assert.False(lever.GetComponent<K0714_Lever>()!.isOn);
        Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void The_decoy_is_gone_before_the_first_frame_when_decoys_are_switched_off()
    {
        Settings.allowFakeComponents = false;
        var drawn = -1;
        _world.FrameDrawn += () => { if (drawn < 0) drawn = _world.FindObjectsOfType<K0714_FakeComponent>(true).Count; };
        _world.Scenes.LoadNow("MiniInvention");
        Step();
        Assert.Equal(0, drawn);
        Assert.Null(_world.FindByPathSuffix("Parts/Decoy"));
    }
}
