namespace Workshop.Platform;

/// <summary>
/// One key of a curve. Its ease shapes the way from this key to the next; a stepped key holds
/// its value until the next key.
/// </summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease Ease = Ease.Linear, bool Step = false);
