namespace Workshop.Platform;

/// <summary>
/// One sound being played: a source's clip started by Play, or one of its one-shots. The engine
/// keeps its time on the game clock and works out the volume, pitch and pan the backend applies.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        Source = source;
        Clip = clip;
        IsOneShot = oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool IsOneShot { get; }
    public bool Loop { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Game seconds left before a delayed play starts.</summary>
    public double Delay { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Ended { get; internal set; }

    /// <summary>True once the backend was told to play it (after any delay).</summary>
    public bool Started { get; internal set; }

    internal float VolumeScale { get; }

    /// <summary>What it is heard at: source volume, one-shot scale, mute, the mixer path's gain and distance.</summary>
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; } = 1f;

    /// <summary>-1 fully left, 0 centre, 1 fully right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Whatever the backend keeps for this voice (its native sound).</summary>
    public object? BackendData { get; set; }
}
