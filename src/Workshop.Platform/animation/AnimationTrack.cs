namespace Workshop.Platform;

/// <summary>The curves of a clip for one object: the animated object itself ("") or a child by slash path.</summary>
public sealed class AnimationTrack(string path, IReadOnlyList<AnimationCurve> curves)
{
    public string Path { get; } = path;
    public IReadOnlyList<AnimationCurve> Curves { get; } = curves;
}
