using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Plays clips from a scene object: one clip at a time through <see cref="Play"/> (which can
/// loop, be paused and sought with <see cref="Time"/>) and any number of overlapping
/// <see cref="PlayOneShot"/>s. Playing state and position follow the game clock on every backend:
/// a clip that is not looping ends by itself after its length divided by the pitch.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> _voices = [];
    private AudioVoice? _main;
    private float _volume = 1f, _pitch = 1f, _spatialBlend;
    private bool _loop;
    private double _pendingTime;
    private bool _destroyWhenDone;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed: 2 plays an octave up in half the time. 0 to 3.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main is not null) _main.Loop = value; }
    }

    /// <summary>Silent while muted; time still runs.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when enabled (off unless the scene data turns it on).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group it sends to; none means straight to the output.</summary>
    public MixerGroup? OutputMixerGroup { get; set; }

    /// <summary>Scene data's way to name the output group: "MixerPath:Group/Path" ("BC2_MasterMixer:Master/SFXSetting/SFX").</summary>
    public string? OutputGroupPath { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = panned and attenuated by its place relative to the main camera.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }
    public bool IsSpatial { get => _spatialBlend > 0f; set => _spatialBlend = value ? 1f : 0f; }

    /// <summary>World units from the camera within which a positional sound is heard fully, and beyond which it is silent.</summary>
    public float MinDistance { get; set; } = 10f;
    public float MaxDistance { get; set; } = 40f;

    /// <summary>True while the clip or any one-shot plays or waits for its delay; false while paused.</summary>
    public bool IsPlaying => _voices.Exists(v => !v.Paused);

    public bool IsPaused => _voices.Count > 0 && _voices.TrueForAll(v => v.Paused);

    /// <summary>Seconds into the clip started by Play; set it to seek, or before Play to start there.</summary>
    public float Time
    {
        get => (float)(_main?.Time ?? _pendingTime);
        set
        {
            var length = (_main?.Clip ?? Clip)?.Length ?? 0f;
            var t = Math.Clamp(value, 0f, length);
            if (_main is null) { _pendingTime = t; return; }
            _main.Time = t;
            if (_main.Started) World.Audio.Output.Seek(_main);
        }
    }

    internal IReadOnlyList<AudioVoice> Voices => _voices;

    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after that many seconds of game time (counting as playing meanwhile).</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on {Object.Path} cannot play while disabled or inactive");
            return;
        }
        if (_main is not null) World.Audio.End(_main);
        _main = new AudioVoice(this, Clip, oneShot: false, volumeScale: 1f)
        {
            Loop = _loop,
            Time = Math.Min(_pendingTime, Clip.Length),
            Delay = Math.Max(0f, delay),
        };
        _pendingTime = 0;
        Begin(_main);
    }

    /// <summary>Plays a clip once over whatever this source already plays; the source's pitch applies.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Begin(new AudioVoice(this, clip, oneShot: true, volumeScale: Math.Max(0f, volumeScale)));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        foreach (var v in _voices.ToArray()) World.Audio.End(v);
        _pendingTime = 0;
    }

    public void Pause()
    {
        foreach (var v in _voices) World.Audio.SetPaused(v, true);
    }

    public void UnPause()
    {
        foreach (var v in _voices) World.Audio.SetPaused(v, false);
    }

    /// <summary>
    /// Plays a clip once at a world point from a temporary object that removes itself when the
    /// clip is over. Returns that object's source, or null for a missing clip.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, MixerGroup? output = null)
    {
        if (clip is null) return null;
        var obj = World.Current.CreateObject("One shot audio");
        obj.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.OutputMixerGroup = output;
        source._destroyWhenDone = true;
        source.Play();
        return source;
    }

    private void Begin(AudioVoice voice)
    {
        _voices.Add(voice);
        World.Audio.Begin(voice);
    }

    /// <summary>Called by the audio system when a voice ended, by itself or stopped.</summary>
    internal void VoiceEnded(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (voice == _main) _main = null;
        if (_destroyWhenDone && _voices.Count == 0 && !IsDestroyed) World.Destroy(Object);
    }

    protected internal override void OnCreated()
    {
        if (OutputMixerGroup is null && !string.IsNullOrEmpty(OutputGroupPath)) OutputMixerGroup = ResolveGroup(OutputGroupPath);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    // A disabled source falls silent, as one that was destroyed.
    protected internal override void OnDisabled() => Stop();

    private MixerGroup? ResolveGroup(string path)
    {
        var colon = path.IndexOf(':');
        var mixer = colon > 0 ? World.Resources.Load<Mixer>(path[..colon]) : null;
        var group = mixer?.FindMatchingGroups(path[(colon + 1)..]).FirstOrDefault();
        if (group is null) Log.Warning($"AudioSource on {Object.Path}: OutputGroupPath \"{path}\" names no mixer group (expected \"MixerPath:Group/Path\")");
        return group;
    }
}
