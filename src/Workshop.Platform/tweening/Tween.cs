using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// One running change of a value over time, and the factories that start them:
/// <c>Tween.MoveTo(obj, target, 0.3f).SetDelay(0.1f).SetEase(Ease.EaseOutBack).OnComplete(Done).SetName("Slide")</c>.
/// A tween waits out its delay, then reads its start value, runs for its duration on its ease
/// (easeOutExpo when none is named; punches run linear unless eased, their decay is in their
/// shape), sets the exact end value and calls its completion callbacks once. A stopped tween
/// leaves the value where it is and calls nothing; so does one whose object was destroyed.
/// Tweens on one value do not stop each other: stop the old one by name or kind.
/// Started tweens first move in the runner's next update, which is the same frame when they are
/// started from frame updates or sequences.
/// </summary>
public sealed class Tween
{
    private readonly Action _begin;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private bool _started;

    private Tween(SceneObject target, TweenKind kind, float duration, Ease ease, Action begin, Action<float> apply)
    {
        Target = target;
        Kind = kind;
        Duration = MathF.Max(0, duration);
        Ease = ease;
        _begin = begin;
        _apply = apply;
        target.World.Tweens.Add(this);
    }

    public SceneObject Target { get; }
    public TweenKind Kind { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public string? Name { get; private set; }

    /// <summary>Seconds since the tween was started, its delay included.</summary>
    public float Elapsed { get; private set; }

    public bool IsRunning { get; private set; } = true;

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetName(string name) { Name = name; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Ends the tween where it is, without its completion callbacks.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>A sequence yields this to go on when the tween has ended (completed or stopped).</summary>
    public Wait WaitForEnd() => Wait.Until(() => !IsRunning);

    /// <summary>Jumps to an elapsed time (delay included) and applies the value there; the end completes it.</summary>
    public void Seek(float elapsed)
    {
        if (!IsRunning) return;
        Elapsed = MathF.Max(0, elapsed);
        Apply();
    }

    internal void Advance(float dt) => Seek(Elapsed + dt);

    private void Apply()
    {
        if (Target.IsDestroyed) { IsRunning = false; return; }
        if (Elapsed < Delay) return;
        var progress = Duration <= 0 ? 1 : Mathx.Clamp01((Elapsed - Delay) / Duration);
        try
        {
            if (!_started) { _started = true; _begin(); }
            _apply(progress >= 1 ? 1 : Eases.Evaluate(Ease, progress));
        }
        catch (Exception e)
        {
            IsRunning = false;
            Log.Error($"{Describe()} failed: {e}");
            return;
        }
        if (progress < 1) return;
        IsRunning = false;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Log.Error($"Completion of {Describe()} failed: {e}"); }
    }

    private string Describe() => $"{Kind} tween{(Name is null ? "" : $" \"{Name}\"")} on {Target.Path}";

    public override string ToString() => Describe();

    // ----- the kinds -----

    /// <summary>Moves the world position to a target.</summary>
    public static Tween MoveTo(SceneObject obj, Vector3 target, float duration)
    {
        var from = Vector3.Zero;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.Move, duration, Ease.EaseOutExpo,
            () => from = t.Position, e => t.Position = Vector3.Lerp(from, target, e));
    }

    /// <summary>Moves the position relative to the parent to a target.</summary>
    public static Tween MoveLocalTo(SceneObject obj, Vector3 target, float duration)
    {
        var from = Vector3.Zero;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.Move, duration, Ease.EaseOutExpo,
            () => from = t.LocalPosition, e => t.LocalPosition = Vector3.Lerp(from, target, e));
    }

    /// <summary>Scales the local scale to a target.</summary>
    public static Tween ScaleTo(SceneObject obj, Vector3 target, float duration)
    {
        var from = Vector3.One;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.Scale, duration, Ease.EaseOutExpo,
            () => from = t.LocalScale, e => t.LocalScale = Vector3.Lerp(from, target, e));
    }

    /// <summary>Turns the object about its own axes by whole turns per axis (1 = 360 degrees; (0, 0, 2) spins twice about z).</summary>
    public static Tween RotateByTurns(SceneObject obj, Vector3 turns, float duration)
    {
        var from = Quaternion.Identity;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.Rotate, duration, Ease.EaseOutExpo,
            () => from = t.LocalRotation, e => t.LocalRotation = Mathx.Euler(turns * (360f * e)) * from);
    }

    /// <summary>Shakes the local position by up to an offset and back to where it started.</summary>
    public static Tween PunchPosition(SceneObject obj, Vector3 amount, float duration, int oscillations = DefaultOscillations)
    {
        var from = Vector3.Zero;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.PunchPosition, duration, Ease.Linear,
            () => from = t.LocalPosition, e => t.LocalPosition = from + amount * Punch(e, oscillations));
    }

    /// <summary>Shakes the rotation by up to some degrees per axis and back to where it started.</summary>
    public static Tween PunchRotation(SceneObject obj, Vector3 degrees, float duration, int oscillations = DefaultOscillations)
    {
        var from = Quaternion.Identity;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.PunchRotation, duration, Ease.Linear,
            () => from = t.LocalRotation, e => t.LocalRotation = Mathx.Euler(degrees * Punch(e, oscillations)) * from);
    }

    /// <summary>Shakes the local scale by up to an amount added to it and back to where it started.</summary>
    public static Tween PunchScale(SceneObject obj, Vector3 amount, float duration, int oscillations = DefaultOscillations)
    {
        var from = Vector3.One;
        var t = obj.Transform;
        return new Tween(obj, TweenKind.PunchScale, duration, Ease.Linear,
            () => from = t.LocalScale, e => t.LocalScale = from + amount * Punch(e, oscillations));
    }

    /// <summary>Fades the alpha of the colourable components on the object (and, when asked, below it).</summary>
    public static Tween FadeTo(SceneObject obj, float alpha, float duration, bool includeChildren = false)
    {
        List<(IColorable Target, float From)> targets = [];
        return new Tween(obj, TweenKind.Fade, duration, Ease.EaseOutExpo,
            () => targets = Colorables(obj, includeChildren).Select(c => (c, c.Color.A)).ToList(),
            e =>
            {
                foreach (var (c, from) in targets)
                    c.Color = c.Color.WithAlpha(Mathx.Clamp01(Mathx.LerpUnclamped(from, alpha, e)));
            });
    }

    /// <summary>Tints the colourable components on the object (and, when asked, below it) to a colour, alpha included.</summary>
    public static Tween ColorTo(SceneObject obj, Color target, float duration, bool includeChildren = false)
    {
        List<(IColorable Target, Color From)> targets = [];
        return new Tween(obj, TweenKind.Color, duration, Ease.EaseOutExpo,
            () => targets = Colorables(obj, includeChildren).Select(c => (c, c.Color)).ToList(),
            e =>
            {
                foreach (var (c, from) in targets) c.Color = Color.Lerp(from, target, e);
            });
    }

    /// <summary>Runs a number from one value to another and hands each step to a callback; the object owns it.</summary>
    public static Tween Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate) =>
        new(owner, TweenKind.Value, duration, Ease.EaseOutExpo, () => { }, e => onUpdate(Mathx.LerpUnclamped(from, to, e)));

    public const int DefaultOscillations = 4;

    /// <summary>A sine that dies away linearly: 0 at the start and the end, near ±1 early on.</summary>
    internal static float Punch(float progress, int oscillations) =>
        progress >= 1 ? 0 : (1 - progress) * MathF.Sin(progress * MathF.Max(1, oscillations) * 2 * MathF.PI);

    private static List<IColorable> Colorables(SceneObject obj, bool includeChildren) =>
        includeChildren ? obj.GetComponentsInChildren<IColorable>(includeInactive: true) : obj.GetComponents<IColorable>();
}
