using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>The sound output where no device opens: one warning, and clips still keep time on the game clock.</summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class NoSoundDeviceTests
{
    [LinuxFact]
    [Trait("Category", "Sound")]
    public void Without_a_sound_device_the_output_warns_once_and_the_game_goes_on_silently()
    {
        using var game = new GameHarness();
        var dir = game.Assets.Write("Tone.wav", TestWav.Sine(8000, 1, 4000)).Root;
        // No sound server to reach and no sound card configuration: every way to a device is shut.
        PrivateSoundDevice.SetNativeEnvironment("PULSE_SERVER", "unix:" + Path.Combine(dir, "no-such-socket"));
        PrivateSoundDevice.SetNativeEnvironment("ALSA_CONFIG_PATH", Path.Combine(dir, "no-such-alsa.conf"));
        try
        {
            using var audio = new RaylibAudioOutput();
            Assert.False(audio.HasDevice);
            var world = new World(new AudioOnlyBackend(audio), assetRoot: dir);
            var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = world.Resources.Load<AudioClip>("Tone");
            source.Play();
            source.PlayOneShot(source.Clip);
            for (var i = 0; i < 30; i++) world.Step(1f / 60f);
            Assert.True(source.IsPlaying);
            Assert.Equal(29f / 60f, source.Time, 3);
            for (var i = 0; i < 2; i++) world.Step(1f / 60f);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            PrivateSoundDevice.SetNativeEnvironment("PULSE_SERVER", null);
            PrivateSoundDevice.SetNativeEnvironment("ALSA_CONFIG_PATH", null);
        }
        Assert.Single(game.Log.At(LogLevel.Warning), w => w.Contains("No sound device"));
    }
}
