using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// The older audio manager: one music source faded by two snapshots, a one-shot effects source
/// and a combined pool of 2D and 3D sources. Plays return no token.
/// </summary>
public sealed class AudioManager : Component
{
    // Set in scene data.
    public Mixer? masterMixer;
    public AudioSource? music;
    public AudioSource? sfx;
    public MixerSnapshot? musicSnapshot;
    public MixerSnapshot? noMusicSnapshot;
    public int audioPoolSize2D = 5;
    public int audioPoolSize3D = 5;

    internal AudioSourcePool? _audioSourcePool;

    public static AudioManager? Instance => GameWorld.Current.AudioManager is { IsDestroyed: false } live ? live : null;

    protected internal override void OnCreated()
    {
        if (!SingleAudioManager.Claim(ref GameWorld.Of(World).AudioManager, this)) return;
        _audioSourcePool = Object.AddComponent<AudioSourcePool>();
        _audioSourcePool.InitPools(audioPoolSize2D, audioPoolSize3D);
    }

    protected internal override void OnFirstFrame() =>
        StoredMixerLevels.Apply(masterMixer, World.Preferences, $"AudioManager on {Object.Path}");

    /// <summary>Plays the source and moves the mixer to the snapshot.</summary>
    public void Play(AudioSource? source, MixerSnapshot? snapShot, float timeToReach = 0.5f)
    {
        source?.Play();
        snapShot?.TransitionTo(timeToReach);
    }

    public void PlaySFX(AudioClip? clip)
    {
        if (clip is not null) sfx?.PlayOneShot(clip);
    }

    public void PlaySFXWithPitch(AudioClip? clip, float pitch)
    {
        if (clip is null || _audioSourcePool?.GetPooled2DAudioSource(pitch) is not { } source) return;
        source.Clip = clip;
        source.Play();
    }

    public void PlaySFX3D(AudioClip? clip, Transform? sourceTransform)
    {
        if (clip is null || _audioSourcePool?.GetPooled3DAudioSource(sourceTransform) is not { } source) return;
        source.Clip = clip;
        source.Play();
    }

    public void FadeOutMusic(float timeToReach = 5.0f) => noMusicSnapshot?.TransitionTo(timeToReach);

    public void PlayMusic(float timeToReach = 0.5f)
    {
        if (music is { IsPlaying: false }) music.Play();
        musicSnapshot?.TransitionTo(timeToReach);
    }

}
