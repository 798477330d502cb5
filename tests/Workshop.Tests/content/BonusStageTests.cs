/*
 * Plays the three stages of the bonus invention in an InventionSession and checks what is shown,
 * stored and sent. Open writes the stored stage and the scene's override before the first frame,
 * so the lever starts from them. The session lists the parts of all stages together, so the
 * helpers pick out one stage by the name of the parent group. The tests then place parts, pull the
 * lever and compare the current stage, the position of the bonus object, the preferences and the
 * events.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Content;

/// <summary>
/// The bonus invention from assets/, stage by stage, played through the real input pipeline:
/// the stored stage is shown with only its own parts on the shelf, its parts win it, any one
/// missing stops the run and resets it, a won stage slides to the next and stores it, and the
/// last one stores the bonus and moves on to the finale.
/// </summary>
public class BonusStageTests : GameTest
{
    private const string Scene = BuildSettings.INVENTION_BONUS;
    public static TheoryData<int> Stages => [0, 1, 2];

    /// <summary>
    /// Both values must be set before the first frame, when the lever chooses its stage. An
    /// override of -1 is no stage and leaves the choice to the stored value.
    /// </summary>
    private static InventionSession Open(int storedStage, int devStageOverride = -1, float width = 1024, float height = 768) =>
        new(Scene, width, height, beforeFirstFrame: world =>
        {
            world.Preferences.SetInt(Keys.FULL_BONUS_PROGRESS, storedStage);
            world.Find(K0714_Lever.OBJECT_NAME)!.GetComponent<K0714_Lever>()!.devStageOverride = devStageOverride;
        });

    /// <summary>
    /// A part belongs to a stage by the name of its direct parent, STAGE_ITEMS_NAME followed by the
    /// stage number; a part nested deeper would be missed.
    /// </summary>
    private static List<K0714_DetachedComponent> PartsOf(InventionSession session, int stage) =>
        session.Parts.Where(p => p.Transform.Parent?.Object.Name == K0714_Lever.STAGE_ITEMS_NAME + stage).ToList();

    private static List<K0714_FakeComponent> DecoysOf(InventionSession session, int stage) =>
        session.Decoys.Where(d => d.Transform.Parent?.Object.Name == K0714_Lever.STAGE_ITEMS_NAME + stage).ToList();

    /// <summary>
    /// The place the whole bonus object takes when that stage is in view; comparing it with
    /// BonusPosition tells which stage is on screen.
    /// </summary>
    private static Vector3 StagePosition(InventionSession session, int stage) =>
        session.World.Find(BonusData.OBJECT_NAME)!.GetComponent<BonusData>()!.stagePos[stage];

    private static Vector3 BonusPosition(InventionSession session) => session.World.Find(BonusData.OBJECT_NAME)!.Transform.Position;

    /// <summary>
    /// Steps until the lever is no longer busy, but for at most 60 s of game time, so a slide that
    /// never ends fails with a message and does not hang the run.
    /// </summary>
    private static void WaitForSlideEnd(InventionSession session)
    {
        var until = session.World.Time.Now + 60;
        while (session.Lever._isBusy && session.World.Time.Now < until) session.Game.StepSeconds(0.1);
        Assert.False(session.Lever._isBusy, "the slide had not ended after 60 s");
    }

    /// <summary>
    /// Warnings count as well as errors, and each line carries its level, so a failing Assert.Empty
    /// prints what was logged.
    /// </summary>
    private string[] Faults() =>
        [.. Game.Log.Lines.Where(l => l.Level is LogLevel.Error or LogLevel.Warning).Select(l => $"{l.Level}: {l.Text}")];

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stored_stage_is_in_view_with_only_its_own_parts_on_the_shelf_all_within_reach(int stage)
    {
        foreach (var (width, height) in new[] { (1024f, 768f), (1280f, 720f) })
        {
            using var session = Open(stage, width: width, height: height);
            Assert.Equal(stage, session.Lever.CurrentStage);
            Assert.Equal(StagePosition(session, stage), BonusPosition(session));
            var view = session.Camera.WorldRect;
            for (var i = 0; i < 3; i++)
            {
                var group = session.World.Find(K0714_Lever.STAGE_ITEMS_NAME + i)!.Transform.Position;
                // The shown stage's group rests at y 0 and the other two lie OFF_SCREEN_DROP
                // below; with stage 1 shown, groups 0 and 2 are the dropped ones.
                Assert.Equal(i == stage ? 0f : -K0714_Lever.OFF_SCREEN_DROP, group.Y, 3);
            }
            // Only the shown stage's parts and decoys are asked to be in view, together with the
            // lever, which all stages share.
            var pressable = PartsOf(session, stage).Select(p => p.Object).Concat(DecoysOf(session, stage).Select(d => d.Object)).Append(session.Lever.Object);
            foreach (var obj in pressable)
            {
                var c = InventionSession.TapPoint(obj);
                Assert.True(view.Contains(new Vector2(c.X, c.Y)), $"{obj.Path} at ({c.X}, {c.Y}) lies outside the view on a {width}x{height} screen");
            }
        }
        Assert.Empty(Faults());
        // Two sessions were opened, one for each screen size, and each is to report its stage
        // once.
        Assert.Equal(2, Game.Log.Containing("Current state: " + stage).Length);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_has_three_required_parts_one_decoy_and_each_part_snaps_in_on_its_gap(int stage)
    {
        using var session = Open(stage);
        var condition = session.Lever._bonusConditions[stage]!;
        var parts = PartsOf(session, stage);
        Assert.Equal(3, parts.Count);
        // The object a part switches on when dropped must be one the stage's condition needs; this
        // ties each shelf part to winning the stage.
        Assert.All(parts, p => Assert.Contains(p.activateOnDrop[0], condition.needsToBeActive));
        Assert.Single(DecoysOf(session, stage));
        foreach (var part in parts)
        {
            session.DropOnGap(part);
            Assert.True(InventionSession.IsPlaced(part), $"{part.Object.Path} let go on its gap flew back");
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_decoy_dropped_on_each_place_flies_back(int stage)
    {
        using var session = Open(stage);
        var decoy = DecoysOf(session, stage).Single();
        foreach (var part in PartsOf(session, stage))
        {
            session.DropOnPlace(decoy, part);
            // Waits longer than the longest flight home, so the decoy has landed before its
            // position is compared and before the next drop.
            session.Game.StepSeconds(K0714_DraggablePart.MAX_TRAVEL_TIME + 0.1);
            // Z is flattened on both sides, so only a distance across the screen counts as not
            // having returned.
            Assert.True(Vector3.Distance(decoy.Transform.Position with { Z = 0 }, decoy.startPos with { Z = 0 }) < 1e-3f,
                $"{decoy.Object.Path} dropped on the place of {part.Object.Path} stayed at {decoy.Transform.Position}");
            // The place must also still be empty: a decoy that flew home but switched the part on
            // would fail here.
            Assert.False(part.activateOnDrop[0].ActiveInHierarchy);
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void With_any_one_part_of_the_stage_missing_the_run_plays_resets_and_nothing_moves_on(int stage)
    {
        // This session only supplies the paths of the stage's parts. Each left-out part then gets
        // a fresh session, where it is found again by path because the objects are different ones.
        using var probe = Open(stage);
        foreach (var missing in PartsOf(probe, stage).Select(p => p.Object.Path))
        {
            using var session = Open(stage);
            // PlaceAll takes the parts to leave out: the missing one and those of the other
            // stages. With three parts to a stage, two are placed.
            session.PlaceAll([.. session.Parts.Where(p => p.Object.Path == missing || !PartsOf(session, stage).Contains(p))]);
            var runSeconds = session.PullLever();
            // A run barely longer than the reset delay would mean that the chain never moved, so
            // the child would see no hint of where the gap is.
            Assert.True(runSeconds > K0714_Lever.RESET_DELAY + 0.1f, $"without {missing} nothing moves: the run took {runSeconds} s");
            Assert.Equal(stage, session.Lever.CurrentStage);
            Assert.Equal(StagePosition(session, stage), BonusPosition(session));
            Assert.Equal(stage, session.World.Preferences.GetInt(Keys.FULL_BONUS_PROGRESS));
            Assert.False(session.World.Preferences.HasKey(Keys.FULL_COMPLETED_BONUS_INVENTION));
            Assert.Empty(session.Events);
            // Back to the starting look: the stage can be tried again.
            Assert.All(session.Lever.inventionComponents, c => Assert.True(c.clickable, $"{c.Object.Path} stayed unclickable after the reset"));
        }
    }

    /// <summary>
    /// Stage 2 is absent because no stage follows it; its win is checked in the test of the finale.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_won_stage_slides_to_the_next_stores_it_and_brings_its_parts_on_while_the_lever_is_dead(int stage)
    {
        using var session = Open(stage);
        session.PlaceAll([.. session.Parts.Where(p => !PartsOf(session, stage).Contains(p))]);
        Assert.True(session.TapLever());
        // The stage plays out, the narrator starts the next introduction, and the slide begins.
        session.Game.StepSeconds(session.Lever._bonusData!.stageOutTime[stage] + K0714_Lever.SLIDE_DELAY + 0.5);
        // Half a second into the slide the next stage is already stored, so a game left in
        // mid-slide would reopen on the new stage.
        Assert.Equal(stage + 1, session.World.Preferences.GetInt(Keys.FULL_BONUS_PROGRESS));
        Assert.NotEqual(StagePosition(session, stage), BonusPosition(session));
        // The lever stays on until the slide ends, and the extra tap must leave both isOn and
        // _isBusy as they are.
        Assert.True(session.Lever.isOn);
        // A press during the slide changes nothing.
        session.TapLever();
        Assert.True(session.Lever.isOn);
        Assert.True(session.Lever._isBusy);
        WaitForSlideEnd(session);
        // Exactly one completed transition, so the tap during the slide did not start a second
        // one.
        Assert.Single(Game.Log.Containing("CompletedTransition"));
        Assert.False(session.Lever.isOn);
        Assert.Equal(StagePosition(session, stage + 1), BonusPosition(session));
        Assert.Equal(stage + 1, session.Lever.CurrentStage);
        // Winning a stage that is not the last is no completion of the invention, so no event may
        // be sent.
        Assert.Empty(session.Events);
        // The new stage's parts are on the shelf, faded in, and snap to their places measured after the slide.
        session.Game.StepSeconds(0.6);
        var next = PartsOf(session, stage + 1);
        Assert.All(next, p => Assert.Equal(1f, p.GetComponent<Sprite>()!.Color.A, 3));
        // The finished stage's group is back below the screen, at the same drop the waiting stages
        // have.
        Assert.All(PartsOf(session, stage), p => Assert.Equal(-K0714_Lever.OFF_SCREEN_DROP, p.Transform.Parent!.Position.Y, 3));
        foreach (var part in next)
        {
            session.DropOnGap(part);
            Assert.True(InventionSession.IsPlaced(part), $"{part.Object.Path} let go on its gap after the slide flew back");
        }
        // With the new parts in place the lever must take a pull again. The stage is read right
        // after the tap, when its run has only begun, so it is still the new one.
        Assert.True(session.TapLever());
        Assert.Equal(stage + 1, session.Lever.CurrentStage);
        Assert.Empty(Faults());
    }

    [Fact]
    public void The_last_stage_stores_the_bonus_sends_one_completion_and_moves_on_to_the_finale()
    {
        using var session = Open(2);
        session.PlaceAll([.. session.Parts.Where(p => !PartsOf(session, 2).Contains(p))]);
        Assert.True(session.TapLever());
        // Stops just after the last stage has played out, when the bonus is stored but the move to
        // the finale is still to be waited for below.
        session.Game.StepSeconds(session.Lever._bonusData!.stageOutTime[2] + 0.1);
        Assert.Equal(1, session.World.Preferences.GetInt(Keys.FULL_COMPLETED_BONUS_INVENTION));
        // Completed is the only event here; the single-stage inventions send
        // CompletedAndAnimationDone after it.
        Assert.Equal([InventionEventType.Completed], session.Events);
        Assert.Equal(0, session.Lever.CurrentStage);
        var until = session.World.Time.Now + 60;
        while (session.World.ActiveScene.Name != Settings.FINALE_SCENE_NAME && session.World.Time.Now < until) session.Game.StepSeconds(0.1);
        Assert.Equal(Settings.FINALE_SCENE_NAME, session.World.ActiveScene.Name);
        Assert.Equal(0, session.World.Preferences.GetInt(Keys.FULL_BONUS_PROGRESS));
        // Compared again after the scene change, to show that moving on sent no second completion.
        Assert.Equal([InventionEventType.Completed], session.Events);
    }

    [Theory]
    // stored stage, override in the scene, stage shown, whether the override warning is logged
    [InlineData(0, 1, 1, true)]
    [InlineData(2, 0, 0, true)]
    [InlineData(2, -1, 2, false)]
    [InlineData(1, 3, 1, false)]
    [InlineData(7, -1, 0, false)] // a stored value that is no stage starts at the first
    public void Opened_on_its_own_the_scene_override_picks_the_stage_only_when_it_is_one(int stored, int devOverride, int shown, bool warned)
    {
        // Override 0 over a stored 2 shows stage 0, so zero is a real choice and not "unset".
        // Override 3 is past the last stage, so the stored 1 stands and no warning is logged.
        using var session = Open(stored, devOverride);
        Assert.Equal(shown, session.Lever.CurrentStage);
        Assert.Equal(StagePosition(session, shown), BonusPosition(session));
        Assert.Equal(warned, Game.Log.Containing(K0714_Lever.DEV_STAGE_OVERRIDE_WARNING).Length == 1);
    }
}
