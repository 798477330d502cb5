namespace Workshop.Audio;

/// <summary>Settings keep levels as linear gains from 0 to 1; the mixer takes decibels.</summary>
public static class VolumeConverter
{
    /// <summary>The mixer's floor: a slider at zero is silence, not minus infinity.</summary>
    public const float SILENCE_DB = -144f;

    public static float LinearToDecibel(float linear) => linear == 0f ? SILENCE_DB : 20f * MathF.Log10(linear);

    public static float DecibelToLinear(float dB) => MathF.Pow(10f, dB / 20f);
}
