namespace Workshop.Platform;

/// <summary>
/// Plays the sprite animations of the atlas of the <see cref="Sprite"/> on the same object, by
/// name. Playing starts from the first frame; a looping animation runs until stopped, another
/// stops on its last frame and raises <see cref="Finished"/>.
/// </summary>
public sealed class SpriteAnimation : Component, IFrameUpdate
{
    private Sprite? _sprite;
    private float _time;
    private int _shownFrame = -1;

    /// <summary>Played when the object first comes to life, if set (a sparkle's only animation).</summary>
    public string? DefaultAnimation { get; set; }

    public SpriteAnimationClip? Clip { get; private set; }
    public string? ClipName => Clip?.Name;
    public bool IsPlaying { get; private set; }

    /// <summary>Frames per second; set from the animation on play, and may be changed while it runs.</summary>
    public float FrameRate { get; set; } = AtlasParser.DefaultFrameRate;
    public bool Loop { get; set; } = true;

    /// <summary>The frame being shown, counted from 0.</summary>
    public int CurrentFrame => _shownFrame;

    public event Action<SpriteAnimation>? Finished;

    public Sprite? Sprite => _sprite ??= GetComponent<Sprite>();

    protected internal override void OnFirstFrame()
    {
        if (!IsPlaying && !string.IsNullOrEmpty(DefaultAnimation)) Play(DefaultAnimation);
    }

    /// <summary>Starts the named animation from its first frame; false, with a warning, when there is none.</summary>
    public bool Play(string name)
    {
        var clip = Sprite?.Atlas?.GetAnimation(name);
        if (clip is null)
        {
            Log.Warning($"SpriteAnimation on {Object.Path}: no sprite animation \"{name}\" in atlas {Sprite?.Atlas?.ResourcePath ?? "(none)"}");
            return false;
        }
        Clip = clip;
        FrameRate = clip.FrameRate;
        Loop = clip.Loop;
        _time = 0;
        _shownFrame = -1;
        IsPlaying = true;
        ShowFrame(0);
        return true;
    }

    /// <summary>Plays the default animation (or the last one) again.</summary>
    public bool Play() => Clip is { } clip ? Play(clip.Name) : !string.IsNullOrEmpty(DefaultAnimation) && Play(DefaultAnimation);

    /// <summary>Stops on the frame being shown.</summary>
    public void Stop() => IsPlaying = false;

    public void OnFrame(float deltaTime)
    {
        if (!IsPlaying || Clip is not { } clip) return;
        _time += deltaTime;
        var frame = (int)MathF.Floor(_time * FrameRate + 1e-4f);
        var count = clip.Frames.Count;
        if (frame >= count && !Loop)
        {
            ShowFrame(count - 1);
            IsPlaying = false;
            Finished?.Invoke(this);
            return;
        }
        ShowFrame(frame % count);
    }

    private void ShowFrame(int frame)
    {
        if (frame == _shownFrame || Clip is null) return;
        _shownFrame = frame;
        Sprite?.SetElement(Clip.Frames[frame]);
    }
}
