/*
 * Checks when the lever, gap, part and home button prompts appear, and when they must stay still.
 * Each test opens its own session on the sailor scene, brings it to the state that calls for a
 * prompt, and compares the prompt's counter and transform with the game clock. The narrator
 * matters throughout, since the tests wait for him to fall silent before expecting a prompt. Times
 * are allowed two frames of lateness because prompts and conditions are only evaluated once per
 * step.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Content;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>
/// The wordless prompts as the shared templates bring them, in the sailor invention from assets/
/// played through the real input pipeline: its fan, crank and sail are missing (the crank drives
/// the fan, whose wind fills the sail), its narrator explains it at the start.
/// </summary>
public class PromptTests : GameTest
{
    private const string SCENE = "InventionSailor";
    private const double FRAME = GameTime.FixedStep;

    private static Brommel Narrator(InventionSession s) => s.World.Find("Brommel")!.GetComponent<Brommel>()!;

    /// <summary>Steps until the condition holds and returns that moment's game time.</summary>
    private static double RunUntil(InventionSession s, Func<bool> condition, double limit = 40)
    {
        s.Game.RunUntil(condition, limit);
        return s.World.Time.Now;
    }

    /// <summary>
    /// Sounds are recognised by the name of the temporary object that plays them, so a clip is
    /// listed only while that object still exists; check soon after the event.
    /// </summary>
    private static List<string> OneShots(InventionSession s) =>
        [.. s.World.AllObjects().Where(o => o.Name == "One shot audio" && !o.IsDestroyed).Select(o => o.GetComponent<AudioSource>()!.Clip!.Name)];

    private static PartPrompt PromptOf(InventionSession s, string part) =>
        s.Parts.Single(p => p.Object.Name == part).GetComponent<PartPrompt>()!;

    [Fact]
    public void With_every_part_placed_the_lever_wiggles_with_its_nudge_once_the_narrator_is_done_then_every_8_s_until_pulled()
    {
        using var s = new InventionSession(SCENE);
        var narrator = Narrator(s);
        var prompt = s.Lever.GetComponent<LeverPrompt>()!;
        s.PlaceAll();
        var placed = s.World.Time.Now;
        Assert.True(narrator.IsSpeaking); // his introduction is still heard

        var free = RunUntil(s, () => !narrator.IsSpeaking);
        var first = RunUntil(s, () => prompt.Wiggles == 1);
        // The wiggle waits for the later of two moments. If the narrator stops 3 s after the last
        // part is placed, it is due at 5 s; if he stops after 9 s, it is due then.
        var due = Math.Max(placed + 5, free);
        Assert.InRange(first, due - 1e-6, due + 2 * FRAME);
        Assert.Contains("LeverNudge", OneShots(s));
        s.Game.StepSeconds(0.2);
        Assert.NotEqual(Quaternion.Identity, s.Lever.Transform.LocalRotation); // it is moving

        var second = RunUntil(s, () => prompt.Wiggles == 2);
        Assert.InRange(second - first, 8 - 1e-6, 8 + 2 * FRAME);
        s.PullLever();
        // Long enough for three more wiggles at 8 s intervals, so an unchanged count shows that
        // the pull ended the series.
        s.Game.StepSeconds(25);
        Assert.Equal(2, prompt.Wiggles);
        Assert.Equal(Quaternion.Identity, s.Lever.Transform.LocalRotation);
    }

    // The gap with the earliest start among those the run reached; a gap behind a missing part is not reached.
    [Theory]
    [InlineData("Crank", "CrankGap", "Crank")]
    [InlineData("Crank,Sail", "CrankGap", "Crank")]
    [InlineData("Fan,Sail", "FanGap", "Fan")]
    [InlineData("Sail", "SailGap", "Sail")]
    public void After_a_failed_run_the_gap_where_the_chain_stopped_swells_once_more_and_its_part_hops(string leftOut, string gap, string part)
    {
        using var s = new InventionSession(SCENE);
        var narrator = Narrator(s);
        // The list passed in holds the parts to leave out; everything else is placed.
        s.PlaceAll(s.Parts.Where(p => leftOut.Split(',').Contains(p.Object.Name)).ToList());
        RunUntil(s, () => !narrator.IsSpeaking);
        // Inactive gaps are included so that the final count also proves that none of the others
        // swelled.
        var gaps = s.World.FindObjectsOfType<GapPrompt>(includeInactive: true);
        var swelling = gaps.Single(g => g.Object.Name == gap);
        var hopping = PromptOf(s, part);
        // Both rest values must be read before the pull, because the prompts change scale and
        // height while they run.
        var restScale = swelling.Transform.LocalScale.X;
        var restY = hopping.Transform.Position.Y;
        s.PullLever();

        // Samples the motion near its height: the gap is 1.2 to 1.31 times its size and the part
        // over 0.25 units up. After another 0.6 s both must be back at rest.
        s.Game.StepSeconds(0.22);
        Assert.InRange(swelling.Transform.LocalScale.X / restScale, 1.2f, 1.31f);
        Assert.True(hopping.Transform.Position.Y > restY + 0.25f);
        s.Game.StepSeconds(0.6);
        Assert.Equal(restScale, swelling.Transform.LocalScale.X, 0.001f);
        Assert.Equal(restY, hopping.Transform.Position.Y, 3);
        Assert.All(gaps, g => Assert.Equal(g == swelling ? 1 : 0, g.Swells));
        Assert.All(s.Parts, p => Assert.Equal(p.Object.Name == part ? 1 : 0, p.GetComponent<PartPrompt>()!.Hops));
    }

    [Fact]
    public void With_nothing_touched_for_12_s_the_loose_parts_hop_in_turn_from_left_to_right_and_again_12_s_later()
    {
        using var s = new InventionSession(SCENE);
        var narrator = Narrator(s);
        RunUntil(s, () => !narrator.IsSpeaking);
        s.Tap(new Vector3(2, 4.5f, 0)); // the sky
        // The tap counts as a touch and restarts the quiet time. It registered a frame before the
        // clock read here, so that frame is taken off.
        var quietFrom = s.World.Time.Now - FRAME;
        var inTurn = new[] { "Fan", "Crank", "Sail" }.Select(p => PromptOf(s, p)).ToArray();
        // The array is filled in order, each wait starting where the last ended, so the times are
        // roughly 12, 12.35 and 12.7 s after the touch.
        var times = inTurn.Select(p => RunUntil(s, () => p.Hops == 1)).ToArray();
        Assert.InRange(times[0] - quietFrom, 12 - 1e-6, 12 + 2 * FRAME);
        Assert.InRange(times[1] - times[0], 0.35 - 1e-6, 0.35 + 2 * FRAME);
        Assert.InRange(times[2] - times[1], 0.35 - 1e-6, 0.35 + 2 * FRAME);
        Assert.All(s.Decoys, d => Assert.Null(d.GetComponent<PartPrompt>()));
        var again = RunUntil(s, () => inTurn[0].Hops == 2);
        // The next round is counted from the first hop of the previous one, not from its last, so
        // it comes at about 24 s, not 24.7.
        Assert.InRange(again - times[0], 12 - 1e-6, 12 + 2 * FRAME);

        // A touch before the 12 s are up puts the next round off.
        s.Game.StepSeconds(6);
        s.Tap(new Vector3(2, 4.5f, 0));
        // By now 17 s have passed since the second round, but only 11 since the tap; a third hop
        // would mean the tap had not restarted the wait.
        s.Game.StepSeconds(11);
        Assert.Equal(2, inTurn[0].Hops);
    }

    [Fact]
    public void After_the_congratulation_the_home_button_pulses_until_it_is_pressed()
    {
        using var s = new InventionSession(SCENE);
        var narrator = Narrator(s);
        var home = s.World.FindObjectsOfType<HomeButtonPrompt>().Single();
        RunUntil(s, () => !narrator.IsSpeaking);
        s.PlaceAll();
        s.PullLever();
        Assert.Equal(0, home.Pulses);
        RunUntil(s, () => narrator.hasAlreadyheardEncouragement);
        // The flag is set while the congratulation is still being spoken, so the button is checked
        // in the middle of it as well.
        s.Game.StepSeconds(1.5);
        Assert.True(narrator.IsSpeaking);
        Assert.Equal(0, home.Pulses); // not while he praises
        var done = RunUntil(s, () => !narrator.IsSpeaking);
        var first = RunUntil(s, () => home.Pulses == 1);
        Assert.InRange(first - done, 0, 2 * FRAME);
        s.Game.StepSeconds(0.35);
        Assert.True(home.Transform.LocalScale.X > 1.1f);
        RunUntil(s, () => home.Pulses == 3);

        s.Tap(home.Transform.Position);
        Assert.True(home.GetComponent<K0714_BackButton>()!.pressed);
        // Read after the press, so pulses made before it do not matter; only growth during the
        // next 6 s would fail.
        var pulses = home.Pulses;
        s.Game.StepSeconds(6);
        Assert.Equal(pulses, home.Pulses);
    }

    [Fact]
    public void Switched_off_in_the_settings_no_prompt_shows()
    {
        // The switch is set before the scene loads, so it already applies when the prompts come
        // into being.
        using var s = new InventionSession(SCENE, beforeLoad: _ => Settings.allowPrompts = false);
        var narrator = Narrator(s);
        var crank = s.Parts.Single(p => p.Object.Name == "Crank");
        // What follows passes through each prompt's occasion in turn: a failed run, more than 12 s
        // of quiet, more than 5 s with the lever waiting, and a win.
        s.PlaceAll([crank]);
        RunUntil(s, () => !narrator.IsSpeaking);
        s.PullLever();          // fails: the crank is missing
        s.Game.StepSeconds(15);      // quiet
        s.PlaceAll(s.Parts.Where(p => p != crank && !InventionSession.IsPlaced(p)).ToList());
        s.DropOnPlace(crank, crank);
        s.Game.StepSeconds(10);
        s.PullLever();          // the win
        s.Game.StepSeconds(20);

        Assert.Equal(0, s.Lever.GetComponent<LeverPrompt>()!.Wiggles);
        Assert.All(s.World.FindObjectsOfType<GapPrompt>(includeInactive: true), g => Assert.Equal(0, g.Swells));
        Assert.All(s.Parts, p => Assert.Equal(0, p.GetComponent<PartPrompt>()!.Hops));
        Assert.Equal(0, s.World.FindObjectsOfType<HomeButtonPrompt>().Single().Pulses);
        // Shows that the win and its praise really happened; otherwise the home button's zero
        // pulses would prove nothing.
        Assert.True(narrator.hasAlreadyheardEncouragement);
    }
}
