namespace Workshop.Platform;

/// <summary>What a tween changes; all tweens of one kind on an object can be stopped together.</summary>
public enum TweenKind
{
    Move,
    Scale,
    Rotate,
    PunchPosition,
    PunchRotation,
    PunchScale,
    Fade,
    Color,
    Value,
}
