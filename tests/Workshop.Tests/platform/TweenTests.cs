/*
 * Checks the values tweens write over time, how they end, and how they are stopped by name, by
 * kind, with their object or by a failing callback. Tests of the value curve jump straight to a
 * time with Seek and need no frames; tests of callbacks, stopping and sequences step the world,
 * whose Tweens list drives the running ones. NewWorld gives each test a fresh world with one
 * object, and Tint and Host are the small components that colour tweens and sequences need.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

public class TweenTests
{
    private sealed class Tint : Component, IColorable
    {
        /// <summary>
        /// Starts white, which the colour test relies on to see that a fade left the child alone.
        /// </summary>
        public Color Color { get; set; } = Color.White;
    }

    private sealed class Host : Component;

    private static (World World, SceneObject Obj) NewWorld()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        return (world, world.CreateObject("Thing"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");

    [Theory]
    [InlineData(0.25f, 0f)]    // inside the delay
    [InlineData(0.5f, 0f)]     // delay just over: the start value
    [InlineData(1.0f, 5f)]
    [InlineData(1.25f, 7.5f)]
    [InlineData(1.5f, 10f)]
    [InlineData(3f, 10f)]      // past the end: the exact target
    public void A_delayed_tween_holds_then_runs_its_duration(float elapsed, float expectedX)
    {
        var (_, obj) = NewWorld();
        var tween = Tween.MoveLocalTo(obj, new Vector3(10, 0, 0), 1).SetDelay(0.5f).SetEase(Ease.Linear);
        // Seek takes the time since the start with the delay counted in. At 1.25 the tween itself
        // is 0.75 s into its one second, so x is 7.5; at 1.5 it reaches its end and no longer
        // runs.
        tween.Seek(elapsed);
        Assert.Equal(expectedX, obj.Transform.LocalPosition.X, 4);
        Assert.Equal(elapsed < 1.5f, tween.IsRunning);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var (_, obj) = NewWorld();
        var tween = Tween.MoveLocalTo(obj, new Vector3(10, 0, 0), 1).SetDelay(0.5f).SetEase(Ease.Linear);
        tween.Seek(0.25f);
        // Moved while the delay still lasts, so the tween must set out from 4. Half way from 4 to
        // 10 is 7; a start value read on creation would give 5.
        obj.Transform.LocalPosition = new Vector3(4, 0, 0);
        tween.Seek(1f);
        Assert.Equal(7f, obj.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Without_a_named_ease_a_tween_runs_on_ease_out_expo()
    {
        var (_, obj) = NewWorld();
        Tween.ScaleTo(obj, new Vector3(3, 3, 1), 2).Seek(1);
        // Ease-out-expo is 1 - 2^(-10t), which at half time is 1 - 1/32 = 0.96875, applied to the
        // distance from 1 to 3.
        Assert.Equal(1 + 2 * 0.96875f, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_tween_completes_in_its_frames_and_calls_back_once_before_a_waiting_sequence_resumes()
    {
        var (world, obj) = NewWorld();
        var host = obj.AddComponent<Host>();
        var calls = 0;
        var log = new List<string>();
        IEnumerator<Wait> Run()
        {
            var tween = Tween.MoveTo(obj, new Vector3(0, 6, 0), 0.5f).OnComplete(() => calls++);
            yield return tween.WaitForEnd();
            // The frame, the callback count and the height are noted at the moment of resuming,
            // which shows that the callback had run and the target was reached by then.
            log.Add($"resumed {world.Time.FrameCount} calls {calls} at {obj.Position.Y}");
        }
        host.StartSequence(Run());
        for (var i = 0; i < 40; i++) world.Step(GameTime.FixedStep);
        // 0.5 s at 1/60 s is 30 frames; the sequence sees the end in the frame after.
        Assert.Equal(["resumed 31 calls 1 at 6"], log);
        Assert.Equal(1, calls);
        // An ended tween must also leave the world's list, or the list would grow with every tween
        // played.
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void Stopping_by_name_leaves_the_value_and_skips_the_callback_while_others_run_on()
    {
        var (world, obj) = NewWorld();
        var completed = new List<string>();
        Tween.MoveLocalTo(obj, new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetName("Slide").OnComplete(() => completed.Add("Slide"));
        Tween.ScaleTo(obj, new Vector3(2, 2, 2), 1).SetName("Grow").OnComplete(() => completed.Add("Grow"));
        // 30 steps are half of the one-second slide, hence x near 5 when it is stopped.
        for (var i = 0; i < 30; i++) world.Step(GameTime.FixedStep);
        Assert.True(world.Tweens.IsTweening(obj, "Slide"));
        world.Tweens.Stop(obj, "Slide");
        var stoppedAt = obj.Transform.LocalPosition.X;
        // 70 steps in all take both tweens past their one second, so Grow completes, while Slide
        // would have completed too had it only been paused.
        for (var i = 0; i < 40; i++) world.Step(GameTime.FixedStep);
        Assert.Equal(5f, stoppedAt, 2);
        Assert.Equal(stoppedAt, obj.Transform.LocalPosition.X);
        Assert.Equal(["Grow"], completed);
    }

    [Fact]
    public void Stopping_by_kind_and_on_children_reaches_only_those()
    {
        var (world, obj) = NewWorld();
        var child = world.CreateObject("Child", obj.Transform);
        var other = world.CreateObject("Other");
        var move = Tween.MoveTo(obj, Vector3.One, 1);
        var scale = Tween.ScaleTo(obj, Vector3.Zero, 1);
        var childMove = Tween.MoveTo(child, Vector3.One, 1);
        var otherMove = Tween.MoveTo(other, Vector3.One, 1);
        // Stopping by kind touches neither the object's other tweens nor a tween of the same kind
        // on its child.
        world.Tweens.Stop(obj, TweenKind.Move);
        Assert.Equal((false, true, true, true), (move.IsRunning, scale.IsRunning, childMove.IsRunning, otherMove.IsRunning));
        // With children included, the child's move ends as well, while the object outside this
        // branch keeps its own.
        world.Tweens.StopAll(obj, includeChildren: true);
        Assert.Equal((false, false, true), (scale.IsRunning, childMove.IsRunning, otherMove.IsRunning));
    }

    [Fact]
    public void Destroying_the_object_stops_its_tweens_without_their_callbacks()
    {
        var (world, obj) = NewWorld();
        var called = false;
        var tween = Tween.Value(obj, 0, 1, 0.5f, _ => { }).OnComplete(() => called = true);
        world.Step(GameTime.FixedStep);
        world.Destroy(obj);
        // A full second is twice the tween's length, so its callback would have come by now if the
        // tween had outlived its object.
        for (var i = 0; i < 60; i++) world.Step(GameTime.FixedStep);
        Assert.False(tween.IsRunning);
        Assert.False(called);
        Assert.Equal(0, world.Tweens.Count);
    }

    public static TheoryData<TweenKind> Punches => new(TweenKind.PunchPosition, TweenKind.PunchRotation, TweenKind.PunchScale);

    [Theory]
    [MemberData(nameof(Punches))]
    public void A_punch_swings_away_and_returns_exactly_to_the_start(TweenKind kind)
    {
        var (_, obj) = NewWorld();
        // Position, rotation and scale all start away from their defaults, so a punch that reset
        // the transform instead of returning to the start would be caught.
        var start = (new Vector3(1, 2, 0), Mathx.Euler(0, 0, 20), new Vector3(2, 2, 1));
        (obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale) = start;
        var amount = new Vector3(0.5f, 0.5f, 30f);
        var tween = kind switch
        {
            TweenKind.PunchPosition => Tween.PunchPosition(obj, amount, 1),
            TweenKind.PunchRotation => Tween.PunchRotation(obj, new Vector3(0, 0, 30), 1),
            _ => Tween.PunchScale(obj, new Vector3(-0.5f, -0.5f, 0), 1),
        };
        var farthest = 0f;
        // The swing goes out and back, so its size cannot be read at any one time; sampling every
        // hundredth keeps the farthest point.
        for (var t = 0f; t < 1; t += 0.01f)
        {
            tween.Seek(t);
            farthest = MathF.Max(farthest, Distance(obj.Transform, start));
        }
        // Sought separately because the loop stops short of 1, and the exact return is promised at
        // the end itself.
        tween.Seek(1);
        Assert.True(farthest > 0.4f, $"the punch only moved {farthest}");
        Assert.Equal(0f, Distance(obj.Transform, start), 4);
        Assert.False(tween.IsRunning);
    }

    /// <summary>How far the transform is from its start: units of position and scale, plus tens of degrees.</summary>
    private static float Distance(Transform t, (Vector3 Position, Quaternion Rotation, Vector3 Scale) start)
    {
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and -q are the same rotation, and the cap at 1
        // because rounding could push the product above it and make Acos return NaN.
        var degrees = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot(t.LocalRotation, start.Rotation)))) * Mathx.Rad2Deg;
        return Vector3.Distance(t.LocalPosition, start.Position) + Vector3.Distance(t.LocalScale, start.Scale) + degrees / 10;
    }

    [Fact]
    public void Turning_by_turns_counts_whole_turns_from_the_current_rotation()
    {
        var (_, obj) = NewWorld();
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        // Two turns in one second are 720 degrees, so 0.125 s adds 90 to the starting 10. The end
        // looks the same as the start, so a tween towards a target rotation would not move at all;
        // the reading at a quarter turn tells them apart.
        var tween = Tween.RotateByTurns(obj, new Vector3(0, 0, 2), 1).SetEase(Ease.Linear);
        tween.Seek(0.125f); // a quarter turn in
        Assert.Equal(100f, obj.Transform.LocalEulerAngles.Z, 2);
        tween.Seek(0.5f);   // one full turn
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.Z, 2);
        tween.Seek(1f);
        Assert.Equal(10f, obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_fade_changes_only_alpha_and_a_colour_tween_everything_on_the_colourables_asked_for()
    {
        var (world, obj) = NewWorld();
        var own = obj.AddComponent<Tint>();
        own.Color = new Color(1, 0, 0, 1);
        var below = world.CreateObject("Below", obj.Transform).AddComponent<Tint>();
        // Half way from alpha 1 to 0 is 0.5, with red kept. Children are not asked for here, so
        // the one below stays white; the next tween includes them.
        Tween.FadeTo(obj, 0, 1).SetEase(Ease.Linear).Seek(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), own.Color);
        Assert.Equal(Color.White, below.Color);
        Tween.ColorTo(obj, new Color(0, 0, 0, 0.85f), 1, includeChildren: true).Seek(1);
        Assert.Equal(new Color(0, 0, 0, 0.85f), own.Color);
        Assert.Equal(new Color(0, 0, 0, 0.85f), below.Color);
    }

    [Fact]
    public void A_failing_value_callback_is_logged_and_ends_only_that_tween()
    {
        using var log = new LogCapture();
        var (world, obj) = NewWorld();
        // Throws on its first value, so one step is enough. The other tween runs in the same step
        // and must not be taken down with it.
        var bad = Tween.Value(obj, 0, 1, 1, _ => throw new InvalidOperationException("boom")).SetName("Bad");
        var good = Tween.Value(obj, 0, 1, 1, _ => { });
        world.Step(GameTime.FixedStep);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The entry must name the tween, its object and the exception's message, so that a failing
        // callback can be traced from the log.
        Assert.Contains(log.At(LogLevel.Error), e => e.Contains("Value tween \"Bad\" on Thing failed") && e.Contains("boom"));
    }
}
