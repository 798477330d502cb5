/*
 * Plays the fixture invention from loading to the end of the run and checks the events, animations
 * and log along the way. The constructor starts the game, begins recording invention events and
 * loads the scene, so each test case begins with a freshly loaded round. The helpers turn world
 * positions into screen positions, so gestures take the same route as a player's.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>
/// A whole round of the small fixture invention (invention/fixtures/assets/Scenes/MiniInvention),
/// loaded from scene data and played through the real input pipeline: every required part dragged
/// from where it lies to its place, the decoy tried on every place, the lever pulled.
/// </summary>
public class WholeRoundTests : GameTest
{
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "invention", "fixtures", "assets");
    private readonly World _world;
    private readonly List<string> _events = [];

    public WholeRoundTests()
    {
        _world = Game.Start(FixtureRoot, screen: new Vector2(1024, 768));
        // Away from the screen's corner, where nothing lies.
        _world.Input.SetMousePosition(new Vector2(1, 1));
        // Subscribed before the scene loads, so that an event raised during loading would also
        // show up in the expected lists.
        GameEventManager.Instance.InventionEvent += e => _events.Add(e.ToString());
        _world.Scenes.LoadNow("MiniInvention");
        Game.Step();
    }

    private void Drag(Vector3 from, Vector3 to)
    {
        Game.Drag(Game.ScreenOf(from), Game.ScreenOf(to), 10);
        // Flights last at most 0.5 s, so the next drag finds its object at rest.
        Game.StepSeconds(0.6); // a part that flies back is home again
    }

    private void Tap(Vector3 at) => Game.Tap(Game.ScreenOf(at));

    /// <summary>
    /// Placed parts become inactive, so the search has to include inactive objects to return them
    /// as well.
    /// </summary>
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
            // The place is taken from the object that the part switches on, so the test follows
            // the scene data and holds no coordinates of its own.
            var place = part.activateOnDrop[0].Transform.Position;
            Drag(decoyHome, place);
            Assert.Equal(decoyHome, decoy.Transform.Position);
            Assert.False(part.activateOnDrop[0].ActiveSelf);
            // Skipped only after the decoy has been tried here, so the left-out part's place is
            // tested as well and then stays empty.
            if (part.Name == leftOut) continue;
            Drag(part.startPos, place);
            Assert.True(part.activateOnDrop[0].ActiveSelf);
            Assert.False(part.Object.ActiveSelf);
        }

        var lever = _world.Find("Lever")!;
        Tap(lever.Position);
        Assert.Equal(leftOut == "" ? ["Completed"] : [], _events);
        Game.Step();
        var wheel = _world.Find("Invention/Wheel")!;
        var player = wheel.GetComponent<ObjectAnimation>()!;
        // The two omissions differ: without the sail the wheel stalls and is silent, while without
        // the rudder it still spins with sound, yet the invention does not count as completed.
        Assert.True(player.IsPlaying(leftOut == "SailPart" ? "Stall" : "Spin"));
        Assert.Equal(leftOut != "SailPart", wheel.GetComponent<K0714_InventionComponent>()!.audioSources[0].IsPlaying);

        Game.StepSeconds(2);
        // Completion is announced at the pull, but the second event only once the animation is
        // done, by which time the lever is off and the wheel back in its rest rotation.
        Assert.Equal(leftOut == "" ? ["Completed", "CompletedAndAnimationDone"] : [], _events);
        Assert.False(lever.GetComponent<K0714_Lever>()!.isOn);
        Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation);
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void The_decoy_is_gone_before_the_first_frame_when_decoys_are_switched_off()
    {
        // The constructor has already loaded the scene once, so it is loaded again for the setting
        // to take effect.
        Settings.allowFakeComponents = false;
        var drawn = -1;
        _world.FrameDrawn += () => { if (drawn < 0) drawn = _world.FindObjectsOfType<K0714_FakeComponent>(true).Count; };
        _world.Scenes.LoadNow("MiniInvention");
        Game.Step();
        Assert.Equal(0, drawn);
        Assert.Null(_world.FindByPathSuffix("Parts/Decoy"));
    }
}
