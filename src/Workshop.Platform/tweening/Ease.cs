namespace Workshop.Platform;

/// <summary>
/// The ease curves of tweens and animation keys (Robert Penner's family). Data files name them
/// as "easeOutBack" or "EaseOutBack"; <see cref="Eases.TryParse"/> reads either.
/// </summary>
public enum Ease
{
    EaseOutExpo, // first, so a tween that names none gets the game's usual curve
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
}
