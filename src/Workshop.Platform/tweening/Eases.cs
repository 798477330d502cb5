/*
 * Turns linear progress into eased progress with one closed formula per curve, and turns curve
 * names from data into enum values. A running tween calls Evaluate while its progress is below 1
 * and hands the result to its own interpolation. No state is kept, so a result depends on the
 * arguments alone. In-out curves switch formula at t = 0.5, where both halves give 0.5.
 */
namespace Workshop.Platform;

/// <summary>
/// Evaluates the ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; back and
/// elastic curves leave 0..1 on the way).
/// </summary>
public static class Eases
{
    /// <summary>
    /// Sets how far the back curves leave the range: EaseInBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// In-out halves are drawn at half height, so the larger factor keeps their dip at about 0.1.
    /// </summary>
    private const float BackInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of t * 10: one full swing takes 3 units, or 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Circular curves need this: t = 1.2 would take the root of 1 - 1.44 and give NaN.
        t = Mathx.Clamp01(t);
        // Exponentials only approach their ends (2^-10 is about 0.001), so the exact tests for 0
        // and 1 pin them.
        return ease switch
        {
            Ease.Linear => t,
            Ease.EaseInQuad => t * t,
            Ease.EaseOutQuad => 1 - (1 - t) * (1 - t),
            Ease.EaseInOutQuad => t < 0.5f ? 2 * t * t : 1 - Pow(-2 * t + 2, 2) / 2,
            Ease.EaseInCubic => t * t * t,
            Ease.EaseOutCubic => 1 - Pow(1 - t, 3),
            Ease.EaseInOutCubic => t < 0.5f ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2,
            Ease.EaseInQuart => Pow(t, 4),
            Ease.EaseOutQuart => 1 - Pow(1 - t, 4),
            Ease.EaseInOutQuart => t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2,
            Ease.EaseInQuint => Pow(t, 5),
            Ease.EaseOutQuint => 1 - Pow(1 - t, 5),
            Ease.EaseInOutQuint => t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2,
            Ease.EaseInSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.EaseOutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.EaseInOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.EaseInExpo => t == 0 ? 0 : Pow(2, 10 * t - 10),
            Ease.EaseOutExpo => t == 1 ? 1 : 1 - Pow(2, -10 * t),
            Ease.EaseInOutExpo => t == 0 ? 0 : t == 1 ? 1 : t < 0.5f ? Pow(2, 20 * t - 10) / 2 : (2 - Pow(2, -20 * t + 10)) / 2,
            Ease.EaseInCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.EaseOutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.EaseInOutCirc => t < 0.5f
                ? (1 - MathF.Sqrt(1 - Pow(2 * t, 2))) / 2
                : (MathF.Sqrt(1 - Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.EaseInBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
            Ease.EaseOutBack => 1 + (BackOvershoot + 1) * Pow(t - 1, 3) + BackOvershoot * Pow(t - 1, 2),
            Ease.EaseInOutBack => t < 0.5f
                ? Pow(2 * t, 2) * ((BackInOut + 1) * 2 * t - BackInOut) / 2
                : (Pow(2 * t - 2, 2) * ((BackInOut + 1) * (t * 2 - 2) + BackInOut) + 2) / 2,
            Ease.EaseInElastic => t is 0 or 1 ? t : -Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticPeriod),
            Ease.EaseOutElastic => t is 0 or 1 ? t : Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticPeriod) + 1,
            Ease.EaseInOutElastic => t is 0 or 1 ? t : t < 0.5f
                ? -(Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod)) / 2
                : Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticInOutPeriod) / 2 + 1,
            Ease.EaseInBounce => 1 - OutBounce(1 - t),
            Ease.EaseOutBounce => OutBounce(t),
            Ease.EaseInOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => Evaluate(Ease.EaseOutExpo, t), // a number cast to Ease that names no curve
        };
    }

    /// <summary>Reads "easeOutBack", "EaseOutBack" or "linear" (any letter case).</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        // Blank and numeric names return before the enum parse, leaving this value.
        ease = Ease.EaseOutExpo;
        // Enum.TryParse also accepts numbers; without the int test, "3" would pass as EaseOutQuad.
        return !string.IsNullOrWhiteSpace(name) && !int.TryParse(name, out _) &&
               Enum.TryParse(name.Trim(), ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }

    private static float Pow(float x, float y) => MathF.Pow(x, y);

    /// <summary>
    /// Four parabolas of equal curvature meet at height 1; the tests must stay in ascending order.
    /// </summary>
    private static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        // Recentres t on the arc's low point, 0.75; at t = 1 / d this gives 0.25 + 0.75 = 1, so no
        // jump.
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
