using System.Numerics;
using Raylib_cs;

namespace Workshop.Bench.Desktop;

/// <summary>
/// How far the music heard falls behind (or runs ahead of) the music voice on the game clock.
/// Once a second while the music plays, a second of the recording is matched against the
/// music file around the position the game's voice holds at that moment; the best match's
/// offset is the lag (matches below a correlation of 0.6, where effects and speech drown the
/// music, are left out). Drift is the lag's change since the first match, so the constant latency
/// of the sound server and of the recorder's start falls out.
/// </summary>
public static class MusicDrift
{
    public const int Rate = 8000;
    private const double WindowSeconds = 1.0;
    private const double MinCorrelation = 0.6;

    public sealed record Checkpoint(double WallMs, double VoiceTime, double Lag, double Correlation);

    /// <param name="frames">
    /// Per frame: when it began (unix ms: the previous frame's end; the voices advance near the
    /// start of a frame, before it is drawn), its length, the music voice time (negative: no
    /// music) and volume. Only short frames are taken, so the voice's time is known to a few ms.
    /// </param>
    public static List<Checkpoint> Measure(string musicFile, string recording, double recordingStartUnixMs, IReadOnlyList<(double UnixMs, double FrameMs, double VoiceTime, double Volume)> frames)
    {
        var music = Decode(musicFile);
        var heard = ReadWav(recording);
        var window = (int)(WindowSeconds * Rate);
        // The music twice over, so a window across the loop's end is read straight.
        var looped = new float[music.Length * 2 + window];
        for (var i = 0; i < looped.Length; i++) looped[i] = music[i % music.Length];
        var energy = new double[looped.Length + 1];
        for (var i = 0; i < looped.Length; i++) energy[i + 1] = energy[i] + looped[i] * (double)looped[i];

        var result = new List<Checkpoint>();
        double? lastLag = null;
        double nextAt = 0;
        foreach (var (unixMs, frameMs, voiceTime, volume) in frames)
        {
            if (voiceTime < 0 || volume < 0.2 || unixMs < nextAt || frameMs is <= 0 or > 25) continue;
            nextAt = unixMs + 1000;
            var start = (int)((unixMs - recordingStartUnixMs) / 1000 * Rate);
            if (start < 0 || start + window > heard.Length) continue;
            var segment = heard.AsSpan(start, window);
            double segEnergy = 0;
            foreach (var s in segment) segEnergy += s * (double)s;
            if (segEnergy < 1e-6) continue;
            var (lo, hi) = lastLag is { } l ? (l - 1.2, l + 1.2) : (-2.5, 2.5);
            // Music repeats itself (a bar, a phrase), so several offsets match almost as well: of
            // those within a little of the best, the one nearest the last lag is taken.
            var coarse = new List<(int D, double Corr)>();
            for (var d = (int)(lo * Rate); d <= (int)(hi * Rate); d += 4) coarse.Add((d, Correlation(d)));
            var top = coarse.Max(c => c.Corr);
            var near = lastLag is { } prev ? (int)(prev * Rate) : 0;
            var pick = coarse.Where(c => c.Corr >= top - 0.03).MinBy(c => Math.Abs(c.D - near));
            var best = (Lag: pick.D / (double)Rate, Corr: pick.Corr);
            for (var d = pick.D - 4; d <= pick.D + 4; d++)
            {
                var corr = Correlation(d);
                if (corr > best.Corr) best = (d / (double)Rate, corr);
            }
            double Correlation(int d) => Match(heard.AsSpan(start, window), segEnergy, looped, energy, music.Length, voiceTime, d);
            if (best.Corr < MinCorrelation) continue;
            lastLag = best.Lag;
            result.Add(new Checkpoint(unixMs, voiceTime, best.Lag, best.Corr));
        }
        return result;
    }

    /// <summary>Normalized correlation of a recorded window with the music at the voice's time plus an offset in samples.</summary>
    private static double Match(ReadOnlySpan<float> segment, double segEnergy, float[] looped, double[] energy, int musicLength, double voiceTime, int d)
    {
        var pos = (long)Math.Round(voiceTime * Rate) + d;
        var at = (int)(((pos % musicLength) + musicLength) % musicLength);
        var mEnergy = energy[at + segment.Length] - energy[at];
        return mEnergy < 1e-6 ? -1 : Dot(segment, looped.AsSpan(at, segment.Length)) / Math.Sqrt(segEnergy * mEnergy);
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var n = Vector<float>.Count;
        var acc = Vector<float>.Zero;
        var i = 0;
        for (; i + n <= a.Length; i += n) acc += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        double sum = Vector.Sum(acc);
        for (; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }

    /// <summary>The music file's length in seconds.</summary>
    public static double LengthSeconds(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var wave = Raylib.LoadWave(file);
        var seconds = wave.SampleRate > 0 ? wave.SampleCount / (double)wave.SampleRate : 0;
        Raylib.UnloadWave(wave);
        return seconds;
    }

    private static unsafe float[] Decode(string file)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var wave = Raylib.LoadWave(file);
        Raylib.WaveFormat(ref wave, Rate, 32, 1);
        var samples = Raylib.LoadWaveSamples(wave);
        var result = new float[wave.SampleCount];
        for (var i = 0; i < result.Length; i++) result[i] = samples[i];
        Raylib.UnloadWaveSamples(samples);
        Raylib.UnloadWave(wave);
        return result;
    }

    /// <summary>The samples of a mono 16-bit WAV file, -1 to 1; a file cut short is read as far as it goes.</summary>
    private static float[] ReadWav(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "data")
            {
                var begin = pos + 8;
                var end = size <= 0 || begin + (long)size > bytes.Length ? bytes.Length : begin + size;
                var result = new float[(end - begin) / 2];
                for (var i = 0; i < result.Length; i++) result[i] = BitConverter.ToInt16(bytes, begin + i * 2) / 32768f;
                return result;
            }
            pos += 8 + Math.Max(0, size);
        }
        return [];
    }
}
