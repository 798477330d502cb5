namespace Workshop.Platform;

/// <summary>Runs the tweens of one world once a frame, after the sequences.</summary>
public sealed class TweenRunner
{
    private readonly World _world;

    internal TweenRunner(World world) { _world = world; }

    public int Count => 0;

    internal void Update(float dt) { _ = _world; _ = dt; }

    internal void StopAllOf(SceneObject obj) { _ = obj; }
}
