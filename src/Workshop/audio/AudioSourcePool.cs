using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// The older manager's effect sources, 2D and 3D in one container object. A source is free
/// while it is not playing; playing 3D sources keep to their follow targets.
/// </summary>
public sealed class AudioSourcePool : Component, IFrameUpdate
{
    public const string CONTAINER_NAME = "Pooled3DAudioSources";

    internal int _poolSize2D;
    internal int _poolSize3D;
    internal SceneObject? _audioSourcePool;
    internal Transform? _audioSourcePoolTransform;
    internal AudioSource[] _audioSources2D = [];
    internal AudioSource[] _audioSources3D = [];
    internal Transform?[] _followTransforms = [];
    internal bool isPoolsInitialized;

    public void InitPools(int audioPoolSize2D = 5, int audioPoolSize3D = 5)
    {
        if (isPoolsInitialized)
        {
            Log.Warning("AudioSourcePool has already been initialized!");
            return;
        }
        _poolSize2D = audioPoolSize2D;
        _poolSize3D = audioPoolSize3D;
        _audioSourcePool = World.CreateObject(CONTAINER_NAME, Transform);
        _audioSourcePoolTransform = _audioSourcePool.Transform;
        _audioSources3D = CreateSources(PooledAudioSources.TEMPLATE_3D, audioPoolSize3D);
        _audioSources2D = CreateSources(PooledAudioSources.TEMPLATE_2D, audioPoolSize2D);
        _followTransforms = new Transform?[_audioSources3D.Length];
        isPoolsInitialized = true;
    }

    private AudioSource[] CreateSources(string template, int count)
    {
        var sources = new List<AudioSource>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
            if (PooledAudioSources.Create(World, template, _audioSourcePoolTransform!) is { } source) sources.Add(source);
        return [.. sources];
    }

    /// <summary>The first idle 2D source with that pitch (clip, volume and looping as they were); null when all play.</summary>
    public AudioSource? GetPooled2DAudioSource(float pitch = 1f)
    {
        foreach (var source in _audioSources2D)
        {
            if (source.IsDestroyed || source.IsPlaying) continue;
            source.Pitch = pitch;
            return source;
        }
        return null;
    }

    /// <summary>
    /// The first idle 3D source. A given target is stored for it and the source moves there at
    /// once; without one the source keeps the target it had. Null when all play.
    /// </summary>
    public AudioSource? GetPooled3DAudioSource(Transform? followTransform)
    {
        for (var i = 0; i < _audioSources3D.Length; i++)
        {
            var source = _audioSources3D[i];
            if (source.IsDestroyed || source.IsPlaying) continue;
            if (followTransform is not null)
            {
                _followTransforms[i] = followTransform;
                source.Transform.Position = followTransform.Position;
            }
            return source;
        }
        return null;
    }

    public void StopAllSounds()
    {
        foreach (var source in _audioSources3D) source.Stop();
        foreach (var source in _audioSources2D) source.Stop();
    }

    /// <summary>Stops a playing source and puts it back at the world origin.</summary>
    public void ReturnToPool(AudioSource? audioSource)
    {
        if (audioSource is null || !audioSource.IsPlaying) return;
        audioSource.Stop();
        audioSource.Transform.Position = System.Numerics.Vector3.Zero;
    }

    public void OnFrame(float deltaTime)
    {
        if (!isPoolsInitialized) return;
        for (var i = 0; i < _audioSources3D.Length; i++)
        {
            if (_followTransforms[i] is not { } target || !_audioSources3D[i].IsPlaying) continue;
            if (target.Object.IsDestroyed) { _followTransforms[i] = null; continue; }
            _audioSources3D[i].Transform.Position = target.Position;
        }
    }
}
