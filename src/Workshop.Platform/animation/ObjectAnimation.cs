namespace Workshop.Platform;

/// <summary>
/// Plays the <see cref="ObjectAnimationClip"/>s of an object by name, one at a time. Scene data
/// lists the clips by resource path (<c>{"type": "ObjectAnimation", "Clips": ["anim/BrommelIn"],
/// "PlayAutomatically": true}</c>); code can add more. <see cref="Play(string)"/> restarts a clip
/// and sets its first pose at once; each frame then moves it on by the frame's seconds times
/// <see cref="Speed"/>, sets the pose and fires the events it passed. A clip that does not loop
/// stops on its last pose. The clips are shared; the time and the events fired live here.
/// </summary>
public sealed class ObjectAnimation : Component, IFrameUpdate
{
    // Frame steps summed as floats land a hair short of a key time; that close counts as reached.
    private const double Reach = 1e-4;
    private const float ShortestLoop = 1e-3f;

    private readonly Dictionary<string, AnimationTarget?> _targets = [];
    private readonly HashSet<string> _reported = [];
    private readonly Func<AnimationTrack, AnimationTarget?> _resolve;
    private ObjectAnimationClip? _clip;
    private double _time;
    private int _nextEvent;
    private bool _playing;
    private int _generation;

    public ObjectAnimation() { _resolve = Resolve; } // one delegate, not one per frame

    public List<ObjectAnimationClip> Clips { get; set; } = [];

    /// <summary>What <see cref="Play()"/> and <see cref="PlayAutomatically"/> play; the first clip when not set.</summary>
    public ObjectAnimationClip? DefaultClip { get; set; }

    /// <summary>Plays the default clip whenever the component is enabled while nothing plays.</summary>
    public bool PlayAutomatically { get; set; }

    public float Speed { get; set; } = 1;

    public ObjectAnimationClip? this[string name] => Clips.Find(c => c.Name == name) ?? (DefaultClip?.Name == name ? DefaultClip : null);

    /// <summary>The clip playing or last played.</summary>
    public ObjectAnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current pass of the current clip.</summary>
    public float Time => (float)_time;

    public bool IsPlaying() => _playing;
    public bool IsPlaying(string name) => _playing && _clip?.Name == name;

    /// <summary>A clip's length in seconds; 0, with an error, when there is no such clip.</summary>
    public float GetClipLength(string name)
    {
        if (this[name] is { } clip) return clip.Length;
        Report($"{Object.Path}: ObjectAnimation has no clip \"{name}\"");
        return 0;
    }

    public bool Play()
    {
        var clip = DefaultClip ?? (Clips.Count > 0 ? Clips[0] : null);
        if (clip is null)
        {
            Report($"{Object.Path}: ObjectAnimation has no clip to play");
            return false;
        }
        return Play(clip);
    }

    public bool Play(string name)
    {
        if (this[name] is { } clip) return Play(clip);
        Report($"{Object.Path}: ObjectAnimation has no clip \"{name}\"");
        return false;
    }

    /// <summary>Plays a clip from its start, adding it to the clips when it is new.</summary>
    public bool Play(ObjectAnimationClip clip)
    {
        AddClip(clip);
        _clip = clip;
        _time = 0;
        _nextEvent = 0;
        _playing = true;
        _generation++;
        _targets.Clear();
        clip.Apply(_resolve, 0);
        return true;
    }

    public void AddClip(ObjectAnimationClip clip)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop()
    {
        _playing = false;
        _generation++;
    }

    /// <summary>Takes a playing clip back to its start, its events to fire again.</summary>
    public void Rewind()
    {
        if (!_playing || _clip is null) return;
        Play(_clip);
    }

    /// <summary>Sets the pose of a clip at a time without playing it or firing its events.</summary>
    public void Sample(string name, float time)
    {
        if (this[name] is not { } clip)
        {
            Report($"{Object.Path}: ObjectAnimation has no clip \"{name}\"");
            return;
        }
        _targets.Clear();
        clip.Apply(_resolve, Math.Clamp(time, 0, clip.Length));
    }

    /// <summary>A sequence yields this to go on when the clip has stopped (at its end, or stopped).</summary>
    public Wait WaitForEnd() => Wait.Until(() => !_playing);

    protected internal override void OnEnabled()
    {
        if (PlayAutomatically && !_playing) Play();
    }

    public void OnFrame(float deltaTime)
    {
        if (_playing && _clip is not null) Advance(_clip, deltaTime * MathF.Max(0, Speed));
    }

    /// <summary>Pose first, then the events passed, so what an event sets is not overwritten this frame.</summary>
    private void Advance(ObjectAnimationClip clip, float delta)
    {
        var generation = _generation;
        _time += delta;
        var length = clip.Length;
        if (clip.Loop && length >= ShortestLoop)
        {
            var wraps = 0;
            while (_time >= length - Reach)
            {
                _time = Math.Max(0, _time - length);
                wraps++;
            }
            clip.Apply(_resolve, (float)_time);
            for (var i = 0; i < wraps; i++)
            {
                if (!FireUpTo(clip, double.MaxValue, generation)) return;
                _nextEvent = 0;
            }
            FireUpTo(clip, _time, generation);
            return;
        }
        var ended = _time >= length - Reach;
        if (ended) _time = length;
        clip.Apply(_resolve, (float)_time);
        if (FireUpTo(clip, _time, generation) && ended) _playing = false;
    }

    /// <summary>Fires the pass's events up to a time; false when one of them stopped or restarted playback.</summary>
    private bool FireUpTo(ObjectAnimationClip clip, double time, int generation)
    {
        var events = clip.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= time + Reach)
        {
            var e = events[_nextEvent++];
            if (!AnimationEventDispatcher.Invoke(Object, e, clip.File))
                Report($"{clip.File}: event {e} at {e.Time}s: no component on {Object.Path} has an operation {e.Function} " +
                       $"taking {ArgumentKind(e.Argument)}");
            if (_generation != generation || IsDestroyed) return false;
        }
        return true;
    }

    private static string ArgumentKind(object? argument) => argument switch
    {
        null => "nothing",
        int => "an int (or float, or nothing)",
        float => "a float (or nothing)",
        _ => "a string (or nothing)",
    };

    private AnimationTarget? Resolve(AnimationTrack track)
    {
        if (_targets.TryGetValue(track.Path, out var cached) && cached?.Object.IsDestroyed != true) return cached;
        var obj = track.Path.Length == 0 ? Object : Object.FindChild(track.Path);
        var clip = _clip;
        AnimationTarget? target = null;
        if (obj is null) Report($"{clip?.File}: tracks[\"{track.Path}\"]: {Object.Path} has no child \"{track.Path}\"");
        else target = new AnimationTarget(obj, property => Report(
            $"{clip?.File}: tracks[\"{track.Path}\"].{property.ToString().ToLowerInvariant()}: {obj.Path} has no " +
            (property == AnimatedProperty.Sprite ? "sprite" : "colourable component")));
        _targets[track.Path] = target;
        return target;
    }

    /// <summary>Each authoring fault is told once per player, not every frame of every pass.</summary>
    private void Report(string message)
    {
        if (_reported.Add(message)) Log.Error(message);
    }
}
