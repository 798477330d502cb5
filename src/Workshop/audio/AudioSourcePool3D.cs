using System.Numerics;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// A fixed set of positional effect sources. A source handed out for a follow target keeps to
/// the target's position while it plays, from the next frame on.
/// </summary>
public sealed class AudioSourcePool3D : Component, IFrameUpdate
{
    public AudioSource[] audioSources = [];
    public Transform[] audioSrcTransforms = [];
    public Transform?[] followTransforms = [];

    public void Init(int poolSize)
    {
        var sources = new List<AudioSource>(Math.Max(0, poolSize));
        for (var i = 0; i < poolSize; i++)
            if (PooledAudioSources.Create(World, PooledAudioSources.TEMPLATE_3D, Transform) is { } source) sources.Add(source);
        audioSources = [.. sources];
        audioSrcTransforms = [.. sources.Select(s => s.Transform)];
        followTransforms = new Transform?[sources.Count];
    }

    /// <summary>The first idle source, reset, now following the target; false when all play.</summary>
    public bool GetPooledAudioSource(out AudioSource source, Transform? followTransform)
    {
        var i = TakeIdle();
        source = i < 0 ? null! : audioSources[i];
        if (i < 0) return false;
        followTransforms[i] = followTransform;
        return true;
    }

    /// <summary>The first idle source, reset, placed at the point at once and following nothing.</summary>
    public bool GetPooledAudioSource(out AudioSource source, Vector3 soundOrigin)
    {
        var i = TakeIdle();
        source = i < 0 ? null! : audioSources[i];
        if (i < 0) return false;
        followTransforms[i] = null;
        audioSrcTransforms[i].Position = soundOrigin;
        return true;
    }

    /// <summary>Stops every source; none follows its old target any more.</summary>
    public void StopAll()
    {
        for (var i = 0; i < audioSources.Length; i++)
        {
            audioSources[i].Stop();
            followTransforms[i] = null;
        }
    }

    public void ResetAudioSourceToDefaults(AudioSource source) => PooledAudioSources.ResetToDefaults(source);

    public void OnFrame(float deltaTime)
    {
        for (var i = 0; i < audioSources.Length; i++)
        {
            if (followTransforms[i] is not { } target || !audioSources[i].IsPlaying) continue;
            // A target destroyed mid-play leaves the sound where it last was.
            if (target.Object.IsDestroyed) { followTransforms[i] = null; continue; }
            audioSrcTransforms[i].Position = target.Position;
        }
    }

    private int TakeIdle()
    {
        for (var i = 0; i < audioSources.Length; i++)
        {
            var s = audioSources[i];
            if (s.IsDestroyed || s.IsPlaying) continue;
            ResetAudioSourceToDefaults(s);
            return i;
        }
        return -1;
    }
}
