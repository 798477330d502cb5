/*
 * Opens the invention scenes in an InventionSession and plays them by dropping parts and pulling
 * the lever, then checks events, positions and the log. Checks that hold for any scene run over
 * Scenes; those that expect one set of parts and one win run over SingleStageScenes. A test opens
 * a new session for each screen size or left-out part, because a run changes the scene it is
 * played in.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// Every invention scene present, checked as a child would play it: it loads cleanly, placing its
/// parts and pulling the lever wins, leaving out any one required part does not, decoys fit
/// nowhere, decoys switched off are gone before the first picture, and every resource it names
/// is there. The bonus invention's stages are checked the same way one at a time (BonusStageTests).
/// </summary>
public class InventionContentTests : GameTest
{
    public static TheoryData<string> Scenes => InventionScenes.Names();
    public static TheoryData<string> SingleStageScenes => InventionScenes.SingleStageNames();

    /// <summary>
    /// Warnings fail a scene just as errors do. The log belongs to the test, so it is read after
    /// the sessions whose lines are wanted.
    /// </summary>
    private string[] Faults() =>
        [.. Game.Log.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => $"{l.Level}: {l.Text}")];

    /// <summary>
    /// The theories cover only what the scene listing finds, so this makes sure that the listing
    /// finds a scene known to be there.
    /// </summary>
    [Fact]
    public void The_first_invention_is_among_the_scenes_checked() =>
        Assert.Contains(BuildSettings.INVENTION_SAILOR, InventionScenes.Present());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_loads_and_runs_its_first_frames_without_an_error_or_a_warning(string scene)
    {
        using var session = new InventionSession(scene);
        // Half a second of frames lets faults from start-up and the first updates reach the log
        // before it is read.
        session.Game.StepSeconds(0.5);
        Assert.Empty(Faults());
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void The_scene_has_two_to_four_required_parts_and_one_or_two_decoys(string scene)
    {
        using var session = new InventionSession(scene);
        Assert.InRange(session.RequiredParts().Count, 2, 4);
        Assert.InRange(session.Decoys.Count, 1, 2);
        // A part with nothing to activate would leave no trace when placed, so neither the lever
        // nor these tests could tell that it is in.
        Assert.All(session.Parts, p => Assert.NotEmpty(p.activateOnDrop));
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void Every_part_decoy_and_the_lever_can_be_reached_on_a_four_by_three_and_a_wide_screen(string scene)
    {
        foreach (var (width, height) in new[] { (1024f, 768f), (1280f, 720f) })
        {
            using var session = new InventionSession(scene, width, height);
            var view = session.Camera.WorldRect;
            var pressable = session.Parts.Select(p => p.Object).Concat(session.Decoys.Select(d => d.Object)).Append(session.Lever.Object);
            foreach (var obj in pressable)
            {
                var c = InventionSession.TapPoint(obj);
                // The comparisons are strict: a tap point lying exactly on the edge of the view
                // counts as out of reach.
                Assert.True(c.X > view.X && c.X < view.X + view.Width && c.Y > view.Y && c.Y < view.Y + view.Height,
                    $"{obj.Path} at ({c.X}, {c.Y}) lies outside the view on a {width}x{height} screen");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void The_shelf_parts_rest_as_large_and_where_they_are_on_a_four_by_three_screen_on_every_screen_up_to_1440_pixels(string scene)
    {
        // Measures the resting parts and decoys of a fresh session, keyed by path because the
        // objects of two sessions have only their paths in common.
        static Dictionary<string, Bounds> Shelf(string scene, float width, float height)
        {
            using var session = new InventionSession(scene, width, height);
            return session.Parts.Select(p => p.Object).Concat(session.Decoys.Select(d => d.Object))
                .ToDictionary(o => o.Path, o => o.GetComponent<Sprite>()!.WorldBounds);
        }
        var reference = Shelf(scene, 1024, 768);
        foreach (var (width, height) in new[] { (1920f, 1080f), (2560f, 1440f), (3440f, 1440f) })
            foreach (var (path, bounds) in Shelf(scene, width, height))
            {
                var r = reference[path];
                // Comparing both corners catches a shift as well as a change of size; up to 0.01
                // world units is let through for rounding.
                Assert.True(Vector3.Distance(r.Min, bounds.Min) < 0.01f && Vector3.Distance(r.Max, bounds.Max) < 0.01f,
                    $"{path} rests at {bounds.Min}-{bounds.Max} on a {width}x{height} screen, at {r.Min}-{r.Max} on 1024x768");
            }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_background_and_the_shelf_reach_the_edges_of_every_screen_from_four_by_three_to_twenty_one_by_nine(string scene)
    {
        // The shapes run from 1.33 to 2.37 times as wide as high, so a picture cut for the narrow
        // screen would show a gap at the sides of the wide one.
        foreach (var (width, height) in new[] { (1024f, 768f), (1280f, 720f), (2560f, 1080f) })
        {
            using var session = new InventionSession(scene, width, height);
            var view = session.Camera.WorldRect;
            foreach (var name in new[] { "Background", "Shelf" })
            {
                var bounds = session.World.Find(name)!.GetComponent<Sprite>()!.WorldBounds;
                // Only the left and right edges are compared; the pictures may reach past the view
                // but not stop short of it.
                Assert.True(bounds.Min.X <= view.X && bounds.Max.X >= view.X + view.Width,
                    $"{name} spans x {bounds.Min.X:0.##} to {bounds.Max.X:0.##}, short of the view's {view.X:0.##} to {view.X + view.Width:0.##} on a {width}x{height} screen");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void Placing_every_part_and_pulling_the_lever_completes_the_invention(string scene)
    {
        foreach (var (width, height) in new[] { (1024f, 768f), (1920f, 1080f) })
        {
            using var session = new InventionSession(scene, width, height);
            // PlaceAll returns the parts it could not place. They are checked before the pull, so
            // the failure names them and does not show up as a lost run.
            var unplaced = session.PlaceAll();
            Assert.True(unplaced.Count == 0, $"placement conditions never held for {string.Join(", ", unplaced.Select(p => p.Object.Path))}");
            // Placing the parts alone must send nothing; the win comes from the pull.
            Assert.Empty(session.Events);
            session.PullLever();
            // The lists are compared in order: the win is reported first and the end of its
            // animation second, each once.
            Assert.Equal([InventionEventType.Completed, InventionEventType.CompletedAndAnimationDone], session.Events);
        }
        Assert.Empty(Faults());
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void Every_part_let_go_with_its_picture_on_its_gap_snaps_in(string scene)
    {
        foreach (var (width, height) in new[] { (1024f, 768f), (1920f, 1080f) })
        {
            using var session = new InventionSession(scene, width, height);
            // Parts with a placement condition are passed over, as they go in only while that
            // condition holds and a drop at the start could rightly fly back.
            foreach (var part in session.Parts.Where(p => p.placementCondition is null))
            {
                session.DropOnGap(part);
                Assert.True(InventionSession.IsPlaced(part), $"{part.Object.Path} let go on its gap on a {width}x{height} screen flew back");
            }
        }
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void With_any_required_part_left_out_the_run_plays_and_resets_but_does_not_complete(string scene)
    {
        // Used only to learn which parts are required. Their paths are kept because each run below
        // has its own objects.
        using var probe = new InventionSession(scene);
        var required = probe.RequiredParts().Select(p => p.Object.Path).ToList();
        Assert.NotEmpty(required);
        foreach (var missing in required)
        {
            using var session = new InventionSession(scene);
            var leaveOut = session.Parts.Where(p => p.Object.Path == missing).ToList();
            session.PlaceAll(leaveOut);
            var runSeconds = session.PullLever();
            // Checked after the run has ended, so an event sent late, at the end of the animation,
            // is caught as well.
            Assert.True(session.Events.Count == 0, $"without {missing} the lever still sent {string.Join(", ", session.Events)}");
            // Something visibly happens before the reset: the chain runs up to the gap.
            Assert.True(runSeconds > K0714_Lever.RESET_DELAY + 0.1f, $"without {missing} nothing moves: the run took {runSeconds} s");
        }
    }

    [Theory]
    [MemberData(nameof(SingleStageScenes))]
    public void Every_decoy_dropped_on_every_place_flies_back_and_places_nothing(string scene)
    {
        using var session = new InventionSession(scene);
        // The objects that real parts would switch on. No real part is dropped in this test, so
        // all of them must stay inactive after every drop.
        var places = session.Parts.SelectMany(p => p.activateOnDrop).ToList();
        foreach (var decoy in session.Decoys)
        {
            foreach (var part in session.Parts)
            {
                session.DropOnPlace(decoy, part);
                // The same decoy is used for the next place, so it has to be home before it is
                // picked up again.
                session.Game.StepSeconds(K0714_DraggablePart.MAX_TRAVEL_TIME + 0.1);
                Assert.True(Vector2.Distance(Flat(decoy.Transform.Position), Flat(decoy.startPos)) < 1e-3f,
                    $"{decoy.Object.Path} dropped on the place of {part.Object.Path} stayed at {decoy.Transform.Position}");
                Assert.True(decoy.Object.ActiveInHierarchy, $"{decoy.Object.Path} vanished on the place of {part.Object.Path}");
                Assert.DoesNotContain(places, p => p.ActiveInHierarchy);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void With_decoys_switched_off_no_decoy_is_there_when_the_scene_is_first_drawn(string scene)
    {
        // The run with decoys allowed comes first and proves that the scene has some; without it,
        // a count of 0 in the second run would say nothing.
        foreach (var allowed in new[] { true, false })
        {
            // Starts at -1, which fails both checks below, so a callback that never ran cannot be
            // mistaken for a scene without decoys.
            var decoysDrawn = -1;
            // The setting is written before the scene loads and the count taken at the first drawn
            // frame. Inactive decoys are counted too, so hiding one is not enough: it must be
            // destroyed.
            using var session = new InventionSession(scene, onFirstFrameDrawn: world =>
                decoysDrawn = world.FindObjectsOfType<K0714_FakeComponent>(includeInactive: true).Count(d => !d.IsDestroyed),
                beforeLoad: _ => Settings.allowFakeComponents = allowed);
            if (allowed) Assert.True(decoysDrawn > 0, "the scene has no decoy to switch off");
            else Assert.Equal(0, decoysDrawn);
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_clip_a_component_can_play_reaches_its_objects_operations_and_sounds(string scene)
    {
        using var session = new InventionSession(scene);
        // The clips are inspected, not played, so a bad event is found even in a clip that only
        // some combination of parts would start.
        var faults = ClipChecks.Faults(session.World);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_resource_the_scene_names_exists(string scene)
    {
        // A bare world is enough, since the resources are looked up and the scene is not played.
        var world = new World(assetRoot: InventionScenes.AssetRoot);
        var missing = SceneResources.Missing(world, scene);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// Drops Z, so a decoy is judged by where it lies on the screen and not by its depth.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
