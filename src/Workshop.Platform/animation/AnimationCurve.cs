using System.Numerics;

namespace Workshop.Platform;

/// <summary>The keys of one property of a track, and how the value between keys is found and set.</summary>
public abstract class AnimationCurve
{
    protected AnimationCurve(AnimatedProperty property) { Property = property; }

    public AnimatedProperty Property { get; }
    public abstract float LastKeyTime { get; }

    internal abstract void Apply(AnimationTarget target, float time);
}

/// <summary>A curve of one value type; keys are sorted by time.</summary>
public sealed class AnimationCurve<T> : AnimationCurve
{
    private readonly Keyframe<T>[] _keys;
    private readonly Func<T, T, float, T>? _lerp;
    private readonly Action<AnimationTarget, T> _set;

    internal AnimationCurve(AnimatedProperty property, Keyframe<T>[] keys, Func<T, T, float, T>? lerp, Action<AnimationTarget, T> set)
        : base(property)
    {
        _keys = keys;
        _lerp = lerp;
        _set = set;
    }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;
    public override float LastKeyTime => _keys[^1].Time;

    /// <summary>The value at a time: the first key's before it, the last key's after it.</summary>
    public T Evaluate(float time)
    {
        var i = _keys.Length - 1;
        while (i > 0 && _keys[i].Time > time) i--;
        var key = _keys[i];
        if (i == _keys.Length - 1 || time <= key.Time || key.Step || _lerp is null) return key.Value;
        var next = _keys[i + 1];
        var progress = (time - key.Time) / (next.Time - key.Time);
        return _lerp(key.Value, next.Value, Eases.Evaluate(key.Ease, progress));
    }

    internal override void Apply(AnimationTarget target, float time) => _set(target, Evaluate(time));
}

/// <summary>How the values of each property kind blend between keys.</summary>
internal static class CurveLerp
{
    public static float Float(float a, float b, float t) => a + (b - a) * t;

    // NaN marks a component the keys leave alone; it stays NaN through the blend.
    public static Vector3 Vector(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Color Colour(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
