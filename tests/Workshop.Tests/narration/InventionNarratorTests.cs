using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Tests.Narration;

public class InventionNarratorTests : NarratorStage
{
    private const double OBJECTIVE_LINE = 3.0;
    private const double STAR_LINE = 2.0;
    private const double REPEAT_LINE = 1.5;

    public InventionNarratorTests()
    {
        Voices("sv", ("004_03", OBJECTIVE_LINE), ("005_01", STAR_LINE), ("005_02", STAR_LINE), ("005_03", STAR_LINE),
            ("e005_01", REPEAT_LINE), ("e005_02", REPEAT_LINE), ("e005_03", REPEAT_LINE), ("005_04", 2.5));
    }

    private Brommel EnterInvention()
    {
        Enter("InventionSailor");
        var narrator = CreateNarrator();
        StartClock();
        return narrator;
    }

    private static bool Plays(Brommel narrator, string clip) => narrator.GetComponent<ObjectAnimation>()!.IsPlaying(clip);

    /// <summary>Runs until the condition holds and returns the time it first held (or fails after the limit).</summary>
    private double RunUntil(Func<bool> condition, double limit = 20)
    {
        var until = World.Time.Now + limit;
        while (!condition())
        {
            Assert.True(World.Time.Now < until, "the moment never came");
            Game.Step();
        }
        return Now;
    }

    /// <summary>Through the objective: 1 s, the walk in and 2 s, the line, 1 s.</summary>
    private Brommel AfterObjective()
    {
        var narrator = EnterInvention();
        Game.StepSeconds(1 + 2 + OBJECTIVE_LINE + 1 + 3 * FRAME);
        Assert.False(narrator.isPerforming);
        return narrator;
    }

    [Fact]
    public void He_waits_beyond_the_right_edge_then_walks_in_and_explains_with_the_bubble_and_stays()
    {
        var narrator = EnterInvention();
        // 1280 x 720 is 16:9, so the play area ends at the viewport's edge, 5 x 16/9 units right of the middle;
        // his parent stands half his collider (1 unit) beyond it.
        Assert.Equal(new Vector3(5f * 1280 / 720 + 1f, 0.2f, -5f), narrator.Transform.Parent!.Position);
        Assert.NotEmpty(Game.Log.Containing("Brommel move outside screen"));
        Assert.False(narrator.HintObject!.ActiveSelf);

        var walkIn = RunUntil(() => Plays(narrator, Brommel.BROMMEL_IN));
        Assert.InRange(walkIn, 1 - 1e-6, 1 + 2 * FRAME);
        Game.StepSeconds(2.1);
        var line = Assert.Single(Heard);
        Assert.Equal(("sv/004_03", "Brommel"), (line.Clip, line.Speaker));
        Assert.InRange(line.At, 3 - 1e-6, 3 + 3 * FRAME);
        Assert.True(narrator.IsOnScreen);

        var bubble = narrator.HintObject!;
        Assert.True(bubble.ActiveSelf);
        var picture = bubble.FindChild("ThoughtBubble4/InventionSprite")!.GetComponent<Sprite>()!;
        Assert.Equal(("Hints", "InventionSailor"), (picture.Atlas!.ResourcePath, picture.CurrentElement!.Name));
        var at = narrator.Transform.Position;
        Assert.Equal(new Vector3(at.X - 4f, at.Y + 1.6f, at.Z), bubble.Transform.Position);

        Game.StepSeconds(OBJECTIVE_LINE + 1.1);
        Assert.False(narrator.isPerforming);
        Assert.True(narrator.IsOnScreen); // hints are shown: he stays with the bubble until a touch
        Assert.True(bubble.ActiveSelf);
    }

    [Fact]
    public void Without_its_hint_picture_the_bubble_is_shown_empty()
    {
        File.Delete(Path.Combine(Assets.Root, "Hints", "InventionSailor.svg"));
        var narrator = EnterInvention();
        Game.StepSeconds(3.2);
        Assert.True(narrator.HintObject!.ActiveSelf);
        Assert.Null(narrator.HintObject.FindChild("ThoughtBubble4/InventionSprite")!.GetComponent<Sprite>()!.Atlas);
        Assert.Single(Warnings("there is no hint picture \"Hints/InventionSailor\""));
    }

    [Fact]
    public void A_second_walk_in_by_animation_does_nothing_while_the_first_runs_or_after_it_ended()
    {
        var narrator = EnterInvention();
        var walks = narrator.GetComponent<ObjectAnimation>()!;
        narrator.StartSequence(narrator.BrommelInByAnimRoutine());
        Game.StepSeconds(0.5);
        narrator.StartSequence(narrator.BrommelInByAnimRoutine());
        Assert.Equal(0.5f, walks.Time, 1); // not restarted
        Game.StepSeconds(0.6);
        Assert.True(narrator.IsOnScreen);
        narrator.StartSequence(narrator.BrommelInByAnimRoutine());
        Assert.False(walks.IsPlaying());
        // Walking out needs him on screen, and then works once.
        narrator.StartSequence(narrator.BrommelOutByAnimRoutine());
        Assert.True(walks.IsPlaying(Brommel.BROMMEL_OUT));
        Game.StepSeconds(1.1);
        Assert.False(narrator.IsOnScreen);
        narrator.StartSequence(narrator.BrommelOutByAnimRoutine());
        Assert.False(walks.IsPlaying());
    }

    [Fact]
    public void A_touch_shrinks_the_bubble_over_0_8_s_and_he_walks_out_1_s_after_the_touch()
    {
        var narrator = AfterObjective();
        var bubble = narrator.HintObject!;
        Touch();
        Game.Step();
        var touchedAt = Now;
        Assert.False(narrator.HintIsVisible);

        Game.StepSeconds(0.4);
        Assert.InRange(bubble.Transform.LocalScale.X, 0.01f, 0.1f);
        Game.StepSeconds(0.35);
        Assert.InRange(bubble.Transform.LocalScale.X, 1e-5f, 0.01f); // still shrinking
        Game.StepSeconds(0.05 + FRAME);
        Assert.Equal(new Vector3(0, 0, 1), bubble.Transform.LocalScale);
        Assert.False(bubble.IsDestroyed);
        Assert.False(Plays(narrator, Brommel.BROMMEL_OUT));

        var walkOut = RunUntil(() => Plays(narrator, Brommel.BROMMEL_OUT));
        Assert.InRange(walkOut - touchedAt, 1 - 1e-6, 1 + 2 * FRAME);
        Game.Step();
        Assert.True(bubble.IsDestroyed);
        Game.StepSeconds(1.1);
        Assert.False(narrator.IsOnScreen);

        // A later touch finds no bubble and leaves him where he is.
        Touch();
        Game.StepSeconds(1.5);
        Assert.False(narrator.IsMoving);
    }

    [Fact]
    public void A_touch_during_the_line_frees_him_at_once_and_he_walks_out_while_the_line_plays_on()
    {
        var narrator = EnterInvention();
        Game.StepSeconds(3.5); // half a second into the 3 s line
        Assert.True(narrator.isPerforming);
        Touch();
        Game.Step();
        Assert.False(narrator.isPerforming);
        var touchedAt = Now;
        var walkOut = RunUntil(() => Plays(narrator, Brommel.BROMMEL_OUT));
        Assert.InRange(walkOut - touchedAt, 1 - 1e-6, 1 + 2 * FRAME);
        Assert.True(GameController.audioSource!.IsPlaying); // the line is not over yet
    }

    [Theory]
    [InlineData(true, new[] { "sv/005_01", "sv/005_02", "sv/005_03" }, STAR_LINE, 0.3 + 5.7)]
    [InlineData(false, new[] { "sv/e005_01", "sv/e005_02", "sv/e005_03" }, REPEAT_LINE, 0.0)]
    public void A_completion_brings_him_back_to_congratulate_with_the_star_only_the_first_time(bool firstTime, string[] clips, double line, double starTime)
    {
        var narrator = AfterObjective();
        Touch();
        Game.StepSeconds(2.5); // the bubble is gone and he has walked out
        Heard.Clear();
        SceneManager.willCompletingInventionYieldAStar = firstTime;
        StartClock();
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Assert.True(Plays(narrator, Brommel.BROMMEL_IN));

        var back = RunUntil(() => Heard.Count > 0);
        Assert.Contains(Heard[0].Clip, clips);
        Assert.Equal("Brommel", Heard[0].Speaker);
        Assert.InRange(back, 1 - 1e-6, 1 + 2 * FRAME);

        var outAt = RunUntil(() => Plays(narrator, Brommel.BROMMEL_OUT));
        var afterLine = 1 + line + starTime;
        Assert.InRange(outAt, afterLine - 1e-6, afterLine + 4 * FRAME);
        var freed = RunUntil(() => !narrator.isPerforming);
        Assert.InRange(freed - outAt, 0.9 - 1e-6, 0.9 + 2 * FRAME);

        var star = World.Find(Brommel.STAR_TEMPLATE);
        Assert.Equal(firstTime, star is not null);
        Assert.Equal(firstTime, narrator.hasAlreadyAwardedStar);
        Assert.Equal(firstTime ? 1 : 0, Heard.Count(h => h.Clip == "sfx/AwardPling"));
        if (firstTime)
        {
            // The star plings 2.5 s after it appears (0.3 s after the line) and is transparent 2 s later.
            var pling = Heard.Single(h => h.Clip == "sfx/AwardPling").At;
            Assert.InRange(pling, 1 + line + 0.3 + 2.5 - 1e-6, 1 + line + 0.3 + 2.5 + 6 * FRAME);
            Game.StepSeconds(3);
            Assert.Equal(0f, star!.GetComponent<Sprite>()!.Color.A);
        }

        // Running the invention again in the same visit earns no second congratulation.
        var heard = Heard.Count;
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Game.StepSeconds(3);
        Assert.Equal(heard, Heard.Count);
    }

    // The lever pulled during the introduction: the win is praised after the objective's line.
    // Uncut, he is free 1 s after the 3 s line (at 7 s); cut by a touch at 3.5 s, he is free at
    // once but his line is heard to its end (6 s), and the praise waits for that.
    [Theory]
    [InlineData(false, 7.0)]
    [InlineData(true, 6.0)]
    public void A_completion_while_the_objective_is_presented_is_congratulated_when_he_is_done(bool cut, double free)
    {
        var narrator = EnterInvention();
        Game.StepSeconds(3.5);
        if (cut) Touch();
        Game.StepSeconds(0.5);
        SceneManager.willCompletingInventionYieldAStar = true;
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone); // a second run meanwhile
        var praised = RunUntil(() => Heard.Count > 1);
        Assert.Equal("sv/004_03", Heard[0].Clip);
        Assert.Contains(Heard[1].Clip, new[] { "sv/005_01", "sv/005_02", "sv/005_03" });
        Assert.InRange(praised, free + 1 - 1e-6, free + 1 + 3 * FRAME);
        Assert.Single(Game.Log.Containing("the congratulation follows when he is done"));
        Game.StepSeconds(12);
        Assert.Single(Heard, h => h.Clip.StartsWith("sv/005_0", StringComparison.Ordinal));
        Assert.NotNull(World.Find(Brommel.STAR_TEMPLATE));
        // The bubble left from his introduction does not hang on after he has gone.
        Assert.False(narrator.HintIsVisible);
        Assert.True(narrator.HintObject!.IsDestroyed);
    }

    // The introduction is captioned in the game language: the recorded line in Swedish, and in
    // Spanish, which has no voice, the same line written under the mumble that stands in for it,
    // shown for as long as it takes to read (0.06 s a letter) where the 2 s mumble is shorter.
    [Theory]
    [InlineData(Settings.Language.sv, "Ahoj! Seglaren vill till ön.", OBJECTIVE_LINE)]
    [InlineData(Settings.Language.es, "¡Ahoy! El marinero quiere ir a la isla.", 39 * 0.06)]
    public void With_captions_on_his_line_is_written_at_the_bottom_while_it_is_heard(Settings.Language language, string caption, double heard)
    {
        Write("Localization/Captions.txt", "id\ten\tsv\tes\n004_03\tAhoy! The sailor wants to go to the island.\tAhoj! Seglaren vill till ön.\t¡Ahoy! El marinero quiere ir a la isla.\n");
        for (var n = 1; n <= Sound.NR_OF_INVENTION_EXPLAIN_MUMBLES; n++) Clip(Sound.INVENTION_EXPLAIN_MUMBLE_PREFIX + n, 2.0);
        Enter("InventionSailor", language);
        Settings.showCaptions = true;
        CreateNarrator();
        StartClock();
        Game.StepSeconds(2.9);
        Assert.Null(World.Find(CaptionBand.OBJECT_NAME));
        Game.StepSeconds(0.2);
        var band = World.Find(CaptionBand.OBJECT_NAME)!.GetComponent<CaptionBand>()!;
        Assert.Equal(caption, band.Shown);
        Game.StepSeconds(heard + 0.4);
        Assert.Equal(caption, band.Shown); // it lingers a little after the line
        Game.StepSeconds(0.4);
        Assert.Null(band.Shown);
    }

    [Fact]
    public void Captions_are_off_until_a_grown_up_switches_them_on()
    {
        Write("Localization/Captions.txt", "id\tsv\n004_03\tAhoj!\n");
        Enter("InventionSailor");
        CreateNarrator();
        Game.StepSeconds(5);
        Assert.Single(Heard);
        Assert.Null(World.Find(CaptionBand.OBJECT_NAME));
    }

    [Fact]
    public void Other_speeches_that_find_him_speaking_are_still_dropped()
    {
        var narrator = EnterInvention();
        Game.StepSeconds(4);
        narrator.OnClicked();
        Game.StepSeconds(10);
        Assert.Equal(["sv/004_03"], Heard.Select(h => h.Clip));
        Assert.Single(Game.Log.Containing("the first introduction is dropped"));
    }

    [Fact]
    public void The_invention_that_unlocks_the_bonus_starts_the_star_and_the_last_invention_line_together()
    {
        var narrator = AfterObjective();
        SceneManager.willCompletingInventionUnlocksBonus = true;
        StartClock();
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Heard.Clear();
        var line = RunUntil(() => Heard.Count > 0);
        Assert.Equal(("sv/005_04", "Brommel"), (Heard[0].Clip, Heard[0].Speaker));
        Assert.InRange(line, 1.5 - 1e-6, 1.5 + 3 * FRAME);
        Assert.NotNull(World.Find(Brommel.STAR_TEMPLATE));
        var outAt = RunUntil(() => Plays(narrator, Brommel.BROMMEL_OUT));
        Assert.InRange(outAt - line, 2.5 + 0.5 - 1e-6, 2.5 + 0.5 + 3 * FRAME);
        Assert.False(narrator.isPerforming);
    }

    [Fact]
    public void Other_invention_events_and_a_destroyed_narrator_are_ignored()
    {
        var narrator = AfterObjective();
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        Game.StepSeconds(2);
        Assert.False(narrator.isPerforming);

        var parent = narrator.Transform.Parent!.Object;
        World.Destroy(narrator);
        Game.Step();
        Assert.True(narrator.Object.IsDestroyed); // the narrator takes his object with him
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Game.StepSeconds(2);
        Assert.DoesNotContain(Heard, h => h.Clip.Contains("005_0"));
        Assert.False(parent.IsDestroyed);
    }

    [Theory]
    [InlineData(2160, 1080, 0.9444444f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2400, 1080, 0.9f)] // 2.22:1 counts as 2 in whole numbers: 0.5 + 0.8888889 x 1080 / 2400
    public void The_play_area_ends_at_the_edge_of_a_centred_16_9_area(int width, int height, float viewportX)
    {
        Enter("InventionSailor");
        World.Device.ScreenSize = new Vector2(width, height);
        var narrator = CreateNarrator();
        var camera = World.MainCamera!;
        var expected = camera.ViewportToWorldPoint(new Vector3(viewportX, viewportX, viewportX)).X;
        Assert.Equal(expected, narrator.PlayAreaRightEdge(), 4);
    }
}
