using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>A fixed set of non-positional effect sources; a source is free while it is not playing.</summary>
public sealed class AudioSourcePool2D : Component
{
    public AudioSource[] audioSources = [];

    /// <summary>Makes the pool's sources once; a play never makes another.</summary>
    public void Init(int poolSize)
    {
        var sources = new List<AudioSource>(Math.Max(0, poolSize));
        for (var i = 0; i < poolSize; i++)
            if (PooledAudioSources.Create(World, PooledAudioSources.TEMPLATE_2D, Transform) is { } source) sources.Add(source);
        audioSources = [.. sources];
    }

    /// <summary>The first idle source in index order, reset to its defaults; false when all play.</summary>
    public bool GetPooledAudioSource(out AudioSource source)
    {
        foreach (var s in audioSources)
        {
            if (s.IsDestroyed || s.IsPlaying) continue;
            ResetAudioSourceToDefaults(s);
            source = s;
            return true;
        }
        source = null!;
        return false;
    }

    public void StopAll()
    {
        foreach (var s in audioSources) s.Stop();
    }

    public void ResetAudioSourceToDefaults(AudioSource source) => PooledAudioSources.ResetToDefaults(source);
}
