using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// The audio manager for scenes that place one: two music channels cross-faded by mixer
/// snapshots, and fixed pools of effect sources whose plays are addressed by access tokens.
/// A token is valid until its source is played again or stopped; 0 means "nothing was played".
/// Only one manager lives at a time; a later one removes its own object.
/// </summary>
public sealed class AdvancedAudioManager : Component
{
    public const float MUSIC_CROSSFADE_TIME = 1.0f;
    public const float MUSIC_START_TIME = 0.25f;

    // Set in scene data.
    public Mixer? masterMixer;
    public MixerGroup? musicMixerGroup1;
    public MixerGroup? musicMixerGroup2;
    public MixerSnapshot? noMusicSnapshot;
    public MixerSnapshot? music1_Snapshot;
    public MixerSnapshot? music2_Snapshot;
    public int audioPoolSize2D = 5;
    public int audioPoolSize3D = 5;

    internal AudioSourcePool2D? audioSourcePool_2D;
    internal AudioSourcePool3D? audioSourcePool_3D;
    internal AudioSource[] music = [];
    internal int musicChannel;
    internal Dictionary<AudioSource, long> audioSourceAccessTokens = [];
    internal long accessToken;

    /// <summary>The live manager; one whose object was destroyed counts as none.</summary>
    public static AdvancedAudioManager? Instance => GameWorld.Current.AdvancedAudioManager is { IsDestroyed: false } live ? live : null;

    public int MusicChannel => musicChannel;

    protected internal override void OnCreated()
    {
        if (!SingleAudioManager.Claim(ref GameWorld.Of(World).AdvancedAudioManager, this)) return;

        audioSourcePool_2D = Object.AddComponent<AudioSourcePool2D>();
        audioSourcePool_2D.Init(audioPoolSize2D);
        audioSourcePool_3D = Object.AddComponent<AudioSourcePool3D>();
        audioSourcePool_3D.Init(audioPoolSize3D);
        audioSourceAccessTokens = [];
        music = [CreateMusicSource(musicMixerGroup1), CreateMusicSource(musicMixerGroup2)];
    }

    protected internal override void OnFirstFrame() =>
        StoredMixerLevels.Apply(masterMixer, World.Preferences, $"AdvancedAudioManager on {Object.Path}");

    private AudioSource CreateMusicSource(MixerGroup? output)
    {
        var source = Object.AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.OutputMixerGroup = output;
        return source;
    }

    // ----- effects -----

    /// <summary>A non-positional effect; its token, or 0 for a missing clip or a pool with no idle source.</summary>
    public long PlaySFX2D(AudioClip? clip, float pitch = 1f, bool loop = false, float volume = 1f)
    {
        if (clip is null || audioSourcePool_2D is null || !audioSourcePool_2D.GetPooledAudioSource(out var source)) return 0;
        return Start(source, clip, pitch, loop, volume);
    }

    /// <summary>A positional effect that keeps to a moving object (from the next frame on), at volume 1.</summary>
    public long PlaySFX3D(AudioClip? clip, Transform? follow, float pitch = 1f, bool loop = false)
    {
        if (clip is null || audioSourcePool_3D is null || !audioSourcePool_3D.GetPooledAudioSource(out var source, follow)) return 0;
        return Start(source, clip, pitch, loop, 1f);
    }

    /// <summary>A positional effect at a fixed world point.</summary>
    public long PlaySFX3D(AudioClip? clip, Vector3 point, float pitch = 1f, bool loop = false, float volume = 1f)
    {
        if (clip is null || audioSourcePool_3D is null || !audioSourcePool_3D.GetPooledAudioSource(out var source, point)) return 0;
        return Start(source, clip, pitch, loop, volume);
    }

    private long Start(AudioSource source, AudioClip clip, float pitch, bool loop, float volume)
    {
        source.Loop = loop;
        source.Pitch = pitch;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        return SetAccessToken(source);
    }

    /// <summary>The next token, replacing the source's older one; tokens run 1, 2, 3 … and start over at 1, never 0.</summary>
    internal long SetAccessToken(AudioSource source)
    {
        if (accessToken == long.MaxValue) accessToken = 0;
        accessToken++;
        audioSourceAccessTokens[source] = accessToken;
        return accessToken;
    }

    internal bool GetAudioSourceWithAccessToken(long token, out AudioSource source)
    {
        source = null!;
        if (token == 0) return false;
        foreach (var (s, t) in audioSourceAccessTokens)
        {
            if (t != token) continue;
            source = s;
            return true;
        }
        return false;
    }

    internal bool AudioSourceHasAccessToken(AudioSource source, long token) =>
        audioSourceAccessTokens.TryGetValue(source, out var t) && t == token;

    /// <summary>Stops the play the token stands for; a stale or unknown token does nothing.</summary>
    public void StopSFX(long token)
    {
        if (!GetAudioSourceWithAccessToken(token, out var source)) return;
        source.Stop();
        audioSourceAccessTokens[source] = 0;
    }

    /// <summary>Stops the playing effects with that clip name: the first one found, or all of them.</summary>
    public void StopSFXByName(string name, bool stopAll)
    {
        var found = new List<AudioSource>();
        foreach (var source in audioSourceAccessTokens.Keys)
        {
            if (source.Clip is null || !source.IsPlaying || source.Clip.Name != name) continue;
            found.Add(source);
            if (!stopAll) break;
        }
        foreach (var source in found)
        {
            source.Stop();
            audioSourceAccessTokens[source] = 0;
        }
    }

    /// <summary>Fades the play out over the time (at most what is left of a non-looping clip) and stops it; the token is released at once.</summary>
    public void FadeOutAndStopSFX(long token, float fadeTime)
    {
        if (!GetAudioSourceWithAccessToken(token, out var source)) return;
        audioSourceAccessTokens[source] = 0;
        StartSequence(FadeOutAndStop(source, fadeTime));
    }

    private IEnumerator<Wait> FadeOutAndStop(AudioSource source, float fadeTime)
    {
        if (!source.Loop && source.Clip is { } clip) fadeTime = Math.Min(fadeTime, Math.Max(0f, clip.Length - source.Time));
        var startVolume = source.Volume;
        var elapsed = 0f;
        while (elapsed < fadeTime && IsReleased(source))
        {
            elapsed += World.Time.DeltaTime;
            source.Volume = startVolume * (1f - Math.Clamp(elapsed / fadeTime, 0f, 1f));
            yield return Wait.NextFrame;
        }
        // A source that ended by itself and was taken by a new play holds a new token: leave it.
        if (IsReleased(source)) source.Stop();
    }

    private bool IsReleased(AudioSource source) => AudioSourceHasAccessToken(source, 0);

    /// <summary>Stops every effect and makes every token issued so far invalid.</summary>
    public void StopAllSFX()
    {
        audioSourcePool_2D?.StopAll();
        audioSourcePool_3D?.StopAll();
        audioSourceAccessTokens.Clear();
    }

    // ----- music -----

    /// <summary>
    /// Moves the music to the other channel with this clip and cross-fades to it: over 1 s when
    /// music was playing, 0.25 s from silence. The clip that already plays changes nothing. The
    /// old channel is left to the snapshot's fade, so coming back to it while it fades resumes it
    /// (with playFromStart false).
    /// </summary>
    public void PlayMusic(AudioClip? clip, bool playFromStart = true)
    {
        if (clip is null || music.Length < 2 || IsThisMusicAlreadyPlaying(clip)) return;
        var wasPlaying = music[musicChannel].IsPlaying;
        musicChannel = GetOtherMusicChannel();
        var channel = music[musicChannel];
        if (channel.Clip != clip)
        {
            channel.Stop();
            channel.Clip = clip;
        }
        if (playFromStart) channel.Stop();
        if (!channel.IsPlaying) channel.Play();
        TransitionToCurrentMusicChannel(wasPlaying ? MUSIC_CROSSFADE_TIME : MUSIC_START_TIME);
    }

    public void FadeOutMusic(float time = 5.0f) => noMusicSnapshot?.TransitionTo(time);

    public void FadeInMusic(float time = 1.0f) => TransitionToCurrentMusicChannel(time);

    /// <summary>Plays the source and moves the mixer to the snapshot.</summary>
    public void PlayAtSource(AudioSource? source, MixerSnapshot? snapshot, float timeToReach = 0.5f)
    {
        source?.Play();
        snapshot?.TransitionTo(timeToReach);
    }

    public bool IsThisMusicAlreadyPlaying(AudioClip? clip)
    {
        if (clip is null || music.Length < 2) return false;
        var current = music[musicChannel];
        return current.Clip is { } playing && current.IsPlaying && (playing == clip || playing.Name == clip.Name);
    }

    public int GetOtherMusicChannel() => musicChannel == 0 ? 1 : 0;

    public void TransitionToCurrentMusicChannel(float timeToReach) =>
        (musicChannel == 0 ? music1_Snapshot : music2_Snapshot)?.TransitionTo(timeToReach);

}
