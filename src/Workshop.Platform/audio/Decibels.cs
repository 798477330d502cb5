namespace Workshop.Platform;

/// <summary>Mixer levels are decibels; sources and the backend work with linear gains.</summary>
public static class Decibels
{
    /// <summary>The quietest level: a gain of zero.</summary>
    public const float Silence = -144f;

    public static float ToGain(float db) => db <= Silence ? 0f : MathF.Pow(10f, db / 20f);

    public static float FromGain(float gain) => gain <= 0f ? Silence : Math.Max(Silence, 20f * MathF.Log10(gain));
}
