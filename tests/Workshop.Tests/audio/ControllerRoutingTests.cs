/*
 * Plays sounds through the static GameController in a stepped world and checks how loud they come
 * out of the mixer. Each test creates the controller, starts clips, steps a frame and then reads
 * the volume of the live voice, not of the source, because the mixer's share shows only there.
 * Stored levels have to be written before the controller is created, since they are expected to
 * hold from start-up.
 */
using Workshop.Audio;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Tests.Audio;

/// <summary>The persistent controller's two sources go through the mixer, so the settings' levels reach what the game plays.</summary>
public sealed class ControllerRoutingTests : GameAudio
{
    /// <summary>
    /// The step gives the new controller a frame to start in before a test reads its static
    /// sources.
    /// </summary>
    private void CreateController()
    {
        World.Instantiate(World.Resources.Load<Template>(GameControllerInitializer.TEMPLATE))!.Name = GameController.OBJECT_NAME;
        Game.Step();
    }

    /// <summary>
    /// Single throws unless exactly one voice plays from the source, so a clip that never started
    /// fails here and cannot pass as silence.
    /// </summary>
    private float HeardVolume(AudioSource source) => World.Audio.Voices.Single(v => v.Source == source).Volume;

    [Fact]
    public void The_stored_levels_apply_from_start_up_and_the_sliders_are_heard_at_once_on_effects_and_music()
    {
        World.Preferences.SetFloat(Settings.StoredKeys.SFX_LEVEL, 0.5f);
        World.Preferences.SetFloat(Settings.StoredKeys.MUSIC_LEVEL, 0.25f);
        CreateController();
        var effects = GameController.audioSource!;
        var music = GameController.musicAudioSource!;
        Assert.Equal("Master/SFXSetting/SFX", effects.OutputMixerGroup?.Path);
        Assert.Equal("Master/MusicSetting/Music", music.OutputMixerGroup?.Path);

        GameController.PlaySound(AudioClip.Create("Voice", 5f));
        // With the source itself at full volume, the 0.25 heard below can only come from the
        // mixer's level.
        music.Volume = 1f;
        GameController.PlayMusic(AudioClip.Create("MenuMusic", 30f));
        Game.Step();
        Assert.Equal(0.5f, HeardVolume(effects), 3);
        Assert.Equal(0.25f, HeardVolume(music), 3);

        // What the settings window's sliders do.
        GameMixer.SetFloat("sfxLevel", VolumeConverter.LinearToDecibel(0.2f));
        // Level 0 converts to -144 dB, which must be heard as exactly 0, hence no tolerance in its
        // check below.
        GameMixer.SetFloat("musicLevel", VolumeConverter.LinearToDecibel(0f));
        Game.Step();
        Assert.Equal(0.2f, HeardVolume(effects), 3);
        Assert.Equal(0f, HeardVolume(music));
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level != LogLevel.Info && (l.Text.Contains("Mixer") || l.Text.Contains("Audio")));
    }

    [Fact]
    public void The_managers_music_snapshots_leave_the_controllers_music_alone()
    {
        CreateController();
        var manager = AdvancedAudioManager.Instance!;
        GameController.PlayMusic(AudioClip.Create("MenuMusic", 30f));
        manager.FadeOutMusic(0f);
        Game.Step();
        Assert.Equal(1f, HeardVolume(GameController.musicAudioSource!), 3);
    }
}
