/*
 * Plays the narrator's speeches in the bonus invention and the finale frame by frame, and checks
 * who says which clip, when it starts and who walks meanwhile. A test enters the scene, creates
 * the narrator, steps one frame and starts the clock, so the times it compares count from the call
 * that begins the speech. RunUntil then steps to the next event, and the time it returns is held
 * against the sum of the waits and clip lengths before it. The lower bounds give way by 1e-6 for
 * rounding, the upper ones by a few frames, because an event is only seen at the end of a step.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;
using Keys = Workshop.Core.Settings.StoredKeys;

namespace Workshop.Tests.Narration;

public class BonusAndFinaleNarratorTests : NarratorStage
{
    public BonusAndFinaleNarratorTests()
    {
        // The numbers are clip lengths in seconds, and the times expected in the tests are sums
        // that contain them: 2.5 + 0.5 + 4 after the cat's 004_53, 3 + 4 + 3 for the pair 004_54
        // and 004_55. A length changed here has to be changed there too.
        Voices("sv", ("004_50", 2.0), ("004_51", 2.0), ("004_53", 2.5), ("004_54", 3.0), ("004_55", 4.0), ("009_01", 5.5));
    }

    /// <summary>
    /// The frame stepped before StartClock lets the new narrator settle without counting in the
    /// measured times.
    /// </summary>
    private Brommel EnterBonus()
    {
        Enter("InventionFinale");
        var narrator = CreateNarrator();
        Game.Step();
        StartClock();
        return narrator;
    }

    /// <summary>
    /// A condition that already holds returns at once without a step. The limit runs on the world's
    /// time, while the result is read from the stage's own clock.
    /// </summary>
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

    [Fact]
    public void In_the_bonus_invention_he_brings_the_cat_beyond_the_left_edge_and_says_nothing_until_the_lever_asks()
    {
        var narrator = EnterBonus();
        var copy = World.Find(Settings.ResourceTemplates.Mossik)!;
        var cat = copy.FindChild("Mossik")!;
        Assert.Same(cat.GetComponent<Mossik>(), narrator.mossik);
        Assert.Equal(new Vector3(0.013f), cat.Transform.LocalScale);
        // The collider is 200 units wide at scale 1, so 1.3 units at 0.013: half of it is 1.3.
        var edge = 5f * 1280 / 720;
        // With the edge at 8.889 and 4.25 x 1.3 = 5.525 beyond it, the cat waits at about -14.414.
        Assert.Equal(-(edge + 4.25f * 1.3f), copy.Transform.Position.X, 3);
        Assert.Equal(-3.36f, copy.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(-66, 21, 0), cat.FindChild("Tail")!.Transform.LocalPosition);
        Assert.Null(narrator.HintObject);
        Game.StepSeconds(5);
        Assert.Empty(Heard);
        Assert.False(narrator.isPerforming);
    }

    [Theory]
    [InlineData(0, "sv/004_50", 2.0)]
    [InlineData(1, "sv/004_51", 2.0)]
    public void The_narrator_introduces_the_first_two_stages_with_their_own_hint_picture(int stage, string clip, double length)
    {
        var narrator = EnterBonus();
        // The returned time is the length of the line alone; the second that passes before he
        // speaks is not in it.
        Assert.Equal((float)length, narrator.BonusInventionIntroduction(stage));
        var picture = narrator.HintObject!.FindChild("ThoughtBubble4/InventionSprite")!.GetComponent<Sprite>()!;
        Assert.Equal(("Hints", "InventionFinale_" + stage), (picture.Atlas!.ResourcePath, picture.CurrentElement!.Name));
        var at = RunUntil(() => Heard.Count > 0);
        Assert.Equal((clip, "Brommel"), (Heard[0].Clip, Heard[0].Speaker));
        Assert.InRange(at, 1 - 1e-6, 1 + 2 * FRAME);
        Assert.True(narrator.HintObject.ActiveSelf);
        Assert.False(narrator.IsFinalStageInBonus);

        // The run stopped as the line began, so this goes past its end and the second after it,
        // when he is free again.
        Game.StepSeconds(length + 1.1);
        Assert.False(narrator.isPerforming);
        Touch();
        Game.StepSeconds(1.1);
        Assert.True(narrator.GetComponent<ObjectAnimation>()!.IsPlaying(Brommel.BROMMEL_OUT));
        // The cat has no part in the first two stages, so the touch must send only the narrator
        // away.
        Assert.False(narrator.mossik!.isMoving);
    }

    [Fact]
    public void The_cat_introduces_the_final_stage_and_leaves_when_the_touch_hides_its_bubble()
    {
        var narrator = EnterBonus();
        var cat = narrator.mossik!;
        // Again only the line is returned, though the cat walks for 2 s before it and the narrator
        // stays busy for 4.5 s after it.
        Assert.Equal(2.5f, narrator.BonusInventionIntroduction(2));
        Assert.True(narrator.IsFinalStageInBonus);
        Assert.True(cat.isMoving); // walking in

        var at = RunUntil(() => Heard.Count > 0);
        Assert.Equal(("sv/004_53", "Mossik"), (Heard[0].Clip, Heard[0].Speaker));
        Assert.InRange(at, 2 - 1e-6, 2 + 2 * FRAME);
        var bubble = narrator.HintObject!;
        Assert.Equal(new Vector3(-2.67f, -2.5f, narrator.Transform.Position.Z), bubble.Transform.Position);
        Assert.True(bubble.Transform.LocalScale.X < 0); // mirrored toward the cat

        // Speech, half a second and 4 s more before the narrator is free again.
        var freed = RunUntil(() => !narrator.isPerforming);
        Assert.InRange(freed - at, 2.5 + 0.5 + 4 - 1e-6, 2.5 + 0.5 + 4 + 3 * FRAME);
        Assert.True(cat.isOnScreen);

        // The touch is taken in by the next step, so the time is read after that step.
        Touch();
        Game.Step();
        var touchedAt = Now;
        var leaves = RunUntil(() => cat.isMoving);
        // The exit turns the cat 0.2 s after it starts, and it starts 1 s after the touch.
        Assert.InRange(leaves - touchedAt, 1.2 - 1e-6, 1.2 + 3 * FRAME);
        // The cat gave this introduction, so the narrator has no walk out to make.
        Assert.False(narrator.GetComponent<ObjectAnimation>()!.IsPlaying(Brommel.BROMMEL_OUT));
    }

    [Fact]
    public void After_the_final_stage_the_speech_lasts_both_lines_and_three_seconds_more()
    {
        var narrator = EnterBonus();
        // 3 s of the cat's line, 4 s of the narrator's and 3 s more.
        Assert.Equal(10.0f, narrator.BonusCompletedInBonus(), 4);
        Assert.True(narrator.mossik!.isMoving);
        RunUntil(() => Heard.Count > 0);
        Assert.True(narrator.GetComponent<ObjectAnimation>()!.IsPlaying(Brommel.BROMMEL_IN)); // he comes in as the cat speaks
        Game.StepSeconds(9.9 - Now);
        Assert.Equal([("sv/004_54", "Mossik"), ("sv/004_55", "Brommel")], Heard.Select(h => (h.Clip, h.Speaker)));
        Assert.InRange(Heard[0].At, 2.5 - 1e-6, 2.5 + 3 * FRAME);
        // The cat speaks from 2.5 s to 5.5 s, half a second passes, and he speaks from 6 s to 10
        // s, which is the time returned above.
        Assert.InRange(Heard[1].At - Heard[0].At, 3.5 - 1e-6, 3.5 + 2 * FRAME);
        // The lever waits the returned time: the speech has just ended when it moves on.
        Assert.True(narrator.isPerforming);
        Game.StepSeconds(0.1 + 4 * FRAME);
        Assert.False(narrator.isPerforming);
    }

    [Fact]
    public void An_unknown_stage_says_nothing_and_takes_no_time()
    {
        var narrator = EnterBonus();
        Assert.Equal(0f, narrator.BonusInventionIntroduction(3));
        // Known stages are heard after 1 or 2 s, so 3 s would also catch a line that comes late.
        Game.StepSeconds(3);
        Assert.Empty(Heard);
        Assert.Single(Warnings("has no stage 3"));
    }

    [Fact]
    public void The_diploma_speech_walks_him_in_over_lowered_music_and_stores_the_diploma_when_the_line_ends()
    {
        Enter("Finale");
        var narrator = CreateNarrator();
        narrator.Transform.Parent!.Position = new Vector3(800, 0, -800); // the finale places him beyond the right edge
        Game.Step();
        Assert.Null(narrator.mossik);
        // Read after the move and the first step, since both walks are measured against this
        // place.
        var startX = narrator.Transform.Position.X;
        StartClock();
        narrator.FinaleDiploma();
        Assert.Equal(Settings.MUSIC_VOLUME_FINALE_SPEECH, GameController.TargetMusicVolume);

        var arrived = RunUntil(() => narrator.IsOnScreen);
        // The walk covers 313 units at 300 units a second, about 1.043 s.
        Assert.InRange(arrived, 313.0 / 300 - 1e-6, 313.0 / 300 + 2 * FRAME);
        Assert.Equal(startX - 313, narrator.Transform.Position.X, 3);
        Assert.False(narrator.IsMoving);

        var line = RunUntil(() => Heard.Count > 0);
        Assert.Equal(("sv/009_01", "Brommel"), (Heard[0].Clip, Heard[0].Speaker));
        Assert.InRange(line, 1.5 - 1e-6, 1.5 + 2 * FRAME);
        // Stops three frames before the line ends; the four frames stepped next cross the end,
        // which ties the stored diploma to that moment and not to the start of the speech.
        Game.StepSeconds(5.5 - 3 * FRAME);
        Assert.False(World.Preferences.HasKey(Keys.FULL_GOT_DIPLOMA));
        Game.StepSeconds(4 * FRAME);
        Assert.Equal(1, World.Preferences.GetInt(Keys.FULL_GOT_DIPLOMA));
        Assert.False(narrator.isPerforming);

        var leaves = RunUntil(() => narrator.IsMoving);
        // He turns to go 0.8 s after the line has ended, and by then the music is back at the
        // menu's volume.
        Assert.InRange(leaves - line, 5.5 + 0.8 - 1e-6, 5.5 + 0.8 + 3 * FRAME);
        Assert.Equal(Settings.MUSIC_VOLUME_MENU, GameController.TargetMusicVolume);
        RunUntil(() => !narrator.IsMoving);
        Assert.Equal(startX, narrator.Transform.Position.X, 3);
        Assert.False(narrator.IsOnScreen);
    }
}
