/*
 * Pins the conversion between linear levels and decibels both ways, 20 times the base-10
 * logarithm, so 0.1 gives -20 dB.
 */
using Workshop.Audio;

namespace Workshop.Tests.Audio;

public class VolumeConverterTests
{
    [Theory]
    [InlineData(0f, -144f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    public void Linear_levels_become_decibels_with_silence_at_minus_144(float linear, float decibels)
    {
        Assert.Equal(decibels, VolumeConverter.LinearToDecibel(linear), 3);
        // Zero is not converted back, as -144 dB is only a floor for it.
        if (linear > 0) Assert.Equal(linear, VolumeConverter.DecibelToLinear(decibels), 4);
    }
}
