/*
 * Writes WAV and Ogg files into an sfx folder and checks the length, channels, rate and sample
 * count that the loaded AudioClip reports, or that a damaged file gives null and a warning. Each
 * test creates its own World on that folder once its file is in place; the harness is not started
 * and serves for its asset folder and its log. The helpers at the end build damaged files from raw
 * bytes.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

public sealed class AudioClipTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly string _root;

    public AudioClipTests()
    {
        _root = _game.Assets.Root;
        // Writing a file does not create its directory, so the folder has to exist before any test
        // runs.
        Directory.CreateDirectory(Path.Combine(_root, "sfx"));
    }

    private string[] Warnings => _game.Log.At(LogLevel.Warning);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Length is frames divided by rate, whatever the channel count: 11025 stereo frames at 22050
    /// Hz last 0.5 s. A file with no frames still loads, with length 0.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 16, 44100, false, 1.0)]
    [InlineData(22050, 2, 16, 11025, false, 0.5)]
    [InlineData(8000, 1, 8, 2000, true, 0.25)]
    [InlineData(48000, 2, 16, 0, true, 0.0)]
    public void Wav_length_channels_and_rate_come_from_the_header(int rate, int channels, int bits, int frames, bool extraChunk, double seconds)
    {
        File.WriteAllBytes(Path.Combine(_root, "sfx", "Tone.wav"), TestWav.Sine(rate, channels, frames, bits, extraChunk: extraChunk));
        var clip = new World(assetRoot: _root).Resources.Load<AudioClip>("sfx/Tone");
        Assert.NotNull(clip);
        Assert.Equal(("Tone", channels, rate, (long)frames), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void A_wav_that_claims_more_data_than_it_has_is_as_long_as_its_samples()
    {
        var bytes = TestWav.Sine(1000, 1, 1000);
        // 1000 mono frames of two bytes make 2000 bytes of data. Cutting 1000 leaves 500 frames,
        // 0.5 s at 1000 Hz, while the header still claims them all.
        File.WriteAllBytes(Path.Combine(_root, "sfx", "Cut.wav"), bytes[..(bytes.Length - 1000)]); // half the samples
        Assert.Equal(0.5, new World(assetRoot: _root).Resources.Load<AudioClip>("sfx/Cut")!.Length, 4);
    }

    [Fact]
    public void Ogg_length_comes_from_the_identification_header_and_the_last_granule()
    {
        // tone.ogg: 0.6 s of a stereo sine at 22050 Hz, made with "sox -n -r 22050 -c 2 tone.ogg synth 0.6 sine 440".
        File.Copy(Path.Combine(AppContext.BaseDirectory, "platform", "fixtures", "tone.ogg"), Path.Combine(_root, "sfx", "Tone.ogg"));
        var clip = new World(assetRoot: _root).Resources.Load<AudioClip>("sfx/Tone");
        Assert.NotNull(clip);
        // 13230 samples / 22050 Hz = 0.6 s; both channels share one count.
        Assert.Equal((2, 22050, 13230L), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(0.6, clip.Length, 4);
    }

    public static TheoryData<string, byte[]> BrokenFiles() => new()
    {
        { "Noise.wav", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13] },
        { "Empty.ogg", [] },
        { "NoData.wav", TestWav.Sine(8000, 1, 10)[..36] },
        { "Adpcm.wav", WithFormatTag(TestWav.Sine(8000, 1, 10), 2) },
        { "Opus.ogg", [.. "OggS"u8, .. new byte[22], 0, 1, .. "opus"u8, .. new byte[20]] },
        { "Headless.ogg", OnlyTheFirstPage() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_sound_file_gives_no_clip_and_a_warning_naming_the_file(string file, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(_root, "sfx", file), bytes);
        Assert.Null(new World(assetRoot: _root).Resources.Load<AudioClip>("sfx/" + Path.GetFileNameWithoutExtension(file)));
        Assert.Contains(Warnings, w => w.Contains(file));
    }

    [Fact]
    public void A_missing_clip_is_null()
    {
        Assert.Null(new World(assetRoot: _root).Resources.Load<AudioClip>("sfx/Nothing"));
    }

    private static byte[] WithFormatTag(byte[] wav, short tag)
    {
        // The format code sits at byte 20, after the 12-byte RIFF header and the 8-byte head of
        // the format chunk. The array passed in is changed itself.
        BitConverter.GetBytes(tag).CopyTo(wav, 20);
        return wav;
    }

    // An Ogg stream cut after its first page: the identification header is there, no page gives a sample position.
    private static byte[] OnlyTheFirstPage()
    {
        byte[] id = [1, .. "vorbis"u8, 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, .. new byte[14]];
        // In Ogg, a position of -1 means that no packet ends on the page, so there is nothing to
        // take a length from.
        return [.. "OggS"u8, 0, 2, .. BitConverter.GetBytes(-1L), 7, 0, 0, 0, .. new byte[8], 1, (byte)id.Length, .. id];
    }
}
