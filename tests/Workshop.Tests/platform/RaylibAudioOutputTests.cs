using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Workshop.Platform;
using Workshop.Platform.Desktop;
using Xunit.Abstractions;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Plays through the real sound device into a PulseAudio server of the tests' own and records what arrived there.</summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class RaylibAudioOutputTests(PrivateSoundDevice device, ITestOutputHelper output) : IClassFixture<PrivateSoundDevice>, IDisposable
{

    private readonly GameHarness _game = new();
    private string Root => _game.Assets.Root;

    public void Dispose() => _game.Dispose();

    [SoundServerTheory]
    [Trait("Category", "Sound")]
    [InlineData(false, 0f)] // decoded once, played as an alias
    [InlineData(true, 6f)]  // looping: streamed; right of the camera
    public void A_played_clip_reaches_the_sound_server(bool loop, float x)
    {
        File.WriteAllBytes(Path.Combine(Root, "Tone.wav"), TestWav.Sine(44100, 1, 44100, amplitude: 0.5));
        var audio = device.Output!;
        Assert.True(audio.HasDevice);
        var recording = Path.Combine(Root, "recorded.wav");
        using var recorder = Process.Start(new ProcessStartInfo("parecord",
            [$"--server={device.Server!.Address}", "--device=nullsink.monitor", "--latency-msec=20", "--file-format=wav", "--format=s16le", "--rate=44100", "--channels=2", recording]))!;
        // Play only once the recorder writes (a tenth of a second of frames), however slowly it connected.
        var waited = Stopwatch.StartNew();
        while ((!File.Exists(recording) || new FileInfo(recording).Length < 44 + 4410 * 4) && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "parecord did not start recording");

        {
            var world = new World(new AudioOnlyBackend(audio), assetRoot: Root);
            world.CreateObject("Main Camera").AddComponent<Camera>();
            var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = world.Resources.Load<AudioClip>("Tone");
            source.Loop = loop;
            source.Position = new Vector3(x, 0, 0);
            source.SpatialBlend = 1f;
            source.Play();
            // Real time: the device plays at its own pace while the game clock keeps up.
            var clock = Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (clock.Elapsed < TimeSpan.FromSeconds(1.2))
            {
                Thread.Sleep(10);
                world.Step((float)(clock.Elapsed - last).TotalSeconds);
                last = clock.Elapsed;
            }
            Assert.Equal(loop, source.IsPlaying);
        }
        Thread.Sleep(200);
        using (var stop = Process.Start("kill", ["-TERM", recorder.Id.ToString()])) stop.WaitForExit();
        Assert.True(recorder.WaitForExit(5000), "parecord did not stop");

        var (left, right) = Rms(File.ReadAllBytes(recording));
        output.WriteLine($"recorded RMS left {left:0.0000}, right {right:0.0000}");
        Assert.True((left + right) / 2 > 0.01, $"recorded RMS {left:0.0000} / {right:0.0000} is silence");
        if (x > 0) Assert.True(right > left * 1.5, $"a sound right of the camera is louder on the right (left {left:0.0000}, right {right:0.0000})");
    }

    [SoundServerTheory]
    [Trait("Category", "Sound")]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_whose_samples_do_not_decode_warns_naming_the_file_and_keeps_time_silently(bool loop)
    {
        // The Vorbis headers say 0.6 s, but everything between the first and the last page is gone.
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "platform", "fixtures", "tone.ogg"));
        var lastPage = ogg.AsSpan().LastIndexOf("OggS"u8);
        Array.Clear(ogg, 58, lastPage - 58);
        File.WriteAllBytes(Path.Combine(Root, "Garbled.ogg"), ogg);
        var world = new World(new AudioOnlyBackend(device.Output!), assetRoot: Root);
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = world.Resources.Load<AudioClip>("Garbled");
        Assert.NotNull(source.Clip);
        source.Loop = loop;
        source.Play();
        for (var i = 0; i < 31; i++) world.Step(1f / 60f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        for (var i = 0; i < 12; i++) world.Step(1f / 60f);
        Assert.Equal(loop, source.IsPlaying);
        Assert.Single(_game.Log.At(LogLevel.Warning), w => w.Contains(Path.Combine(Root, "Garbled.ogg")));
    }

    [SoundServerTheory]
    [Trait("Category", "Sound")]
    [InlineData(0.6)]   // the game clock ran ahead of the stream (a stall the stream played through)
    [InlineData(-0.6)]  // the stream ran ahead of the game clock
    public void A_stream_off_its_voices_time_is_put_back_in_step(double jump)
    {
        var name = jump > 0 ? "TuneBehind" : "TuneAhead";
        File.WriteAllBytes(Path.Combine(Root, name + ".wav"), TestWav.Sine(44100, 1, 44100 * 4, amplitude: 0.3));
        string[] Seeks() => [.. _game.Log.Containing(name).Where(l => l.Contains("put back in step"))];
        var world = new World(new AudioOnlyBackend(device.Output!), assetRoot: Root);
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        try
        {
            source.Clip = world.Resources.Load<AudioClip>(name);
            source.Loop = true;
            source.Play();
            void PlayFor(double seconds)
            {
                var clock = Stopwatch.StartNew();
                var last = TimeSpan.Zero;
                while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
                {
                    Thread.Sleep(10);
                    world.Step((float)(clock.Elapsed - last).TotalSeconds);
                    last = clock.Elapsed;
                }
            }
            // Two seconds to settle; a machine too busy to feed the stream may already need a seek.
            PlayFor(2);
            var before = Seeks().Length;

            var voice = world.Audio.Voices.Single();
            voice.Time = (voice.Time + jump + 4) % 4;
            PlayFor(3);
            var drifts = Seeks().Skip(before).Select(l => double.Parse(System.Text.RegularExpressions.Regex.Match(l, @"drifted (-?\d+) ms").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // The way it was off is seen (how much depends on where a seek the busy machine needed landed).
            Assert.Contains(drifts, d => Math.Sign(d) == -Math.Sign(jump) && Math.Abs(d) > 100);
        }
        finally
        {
            // The output is shared with the other tests: nothing of this one may play on.
            source.Stop();
            world.Step(0.01f);
        }
    }

    /// <summary>RMS per channel of 16-bit stereo WAV data, as fractions of full scale.</summary>
    private static (double Left, double Right) Rms(byte[] wav)
    {
        var at = 12;
        while (at + 8 <= wav.Length && !wav.AsSpan(at, 4).SequenceEqual("data"u8))
            at += 8 + (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at + 4));
        at += 8;
        double l = 0, r = 0;
        long frames = 0;
        // The recorder may not have filled in the data size; read to the end of the file.
        for (; at + 4 <= wav.Length; at += 4, frames++)
        {
            var a = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at)) / 32768.0;
            var b = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(at + 2)) / 32768.0;
            l += a * a;
            r += b * b;
        }
        return frames == 0 ? (0, 0) : (Math.Sqrt(l / frames), Math.Sqrt(r / frames));
    }
}
