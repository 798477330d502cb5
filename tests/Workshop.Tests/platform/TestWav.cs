namespace Workshop.Tests.Platform;

/// <summary>Writes small PCM WAV files for audio tests: a sine tone, optionally with an extra chunk before the format.</summary>
internal static class TestWav
{
    public static byte[] Sine(int sampleRate, int channels, int frames, int bitsPerSample = 16, double frequency = 440, double amplitude = 0.5, bool extraChunk = false)
    {
        var bytesPerSample = bitsPerSample / 8;
        var blockAlign = channels * bytesPerSample;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An odd-sized chunk is padded to an even size; readers must skip the pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write("abc"u8);
            w.Write((byte)0);
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write("data"u8);
        w.Write(frames * blockAlign);
        for (var i = 0; i < frames; i++)
        {
            var v = amplitude * Math.Sin(2 * Math.PI * frequency * i / sampleRate);
            for (var c = 0; c < channels; c++)
            {
                if (bytesPerSample == 1) w.Write((byte)(128 + v * 127));
                else w.Write((short)(v * short.MaxValue));
            }
        }
        w.Flush();
        var bytes = ms.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}
