namespace Workshop.Platform;

/// <summary>A sprite animation of an atlas: its frames as element indexes, shown at a frame rate.</summary>
public sealed class SpriteAnimationClip(string name, int[] frames, float frameRate, bool loop)
{
    public string Name { get; } = name;

    /// <summary>Element indexes of the atlas, in playing order.</summary>
    public IReadOnlyList<int> Frames { get; } = frames;
    public float FrameRate { get; } = frameRate;
    public bool Loop { get; } = loop;

    /// <summary>Seconds of one pass through the frames.</summary>
    public float Length => FrameRate <= 0 ? 0 : Frames.Count / FrameRate;
}
