namespace Workshop.Platform;

/// <summary>
/// Runs the tweens of one world once a frame, after the sequences. Tweens started during the
/// update (from completion callbacks) first move in the next frame. A tween whose object is
/// destroyed stops with it; tweens keep running on inactive objects.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _started = [];

    internal TweenRunner(World world) { _ = world; }

    public int Count => _running.Count(t => t.IsRunning) + _started.Count(t => t.IsRunning);

    internal void Add(Tween tween) => _started.Add(tween);

    internal void Update(float dt)
    {
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
        // Callbacks only append to _started, so the list walked here never changes length.
        foreach (var tween in _running) if (tween.IsRunning) tween.Advance(dt);
        _running.RemoveAll(t => !t.IsRunning);
    }

    /// <summary>Stops the tweens of that name on the object.</summary>
    public void Stop(SceneObject obj, string name) => StopWhere(t => t.Target == obj && t.Name == name);

    /// <summary>Stops every tween on the object of one kind.</summary>
    public void Stop(SceneObject obj, TweenKind kind) => StopWhere(t => t.Target == obj && t.Kind == kind);

    /// <summary>Stops every tween on the object, and on its descendants when asked.</summary>
    public void StopAll(SceneObject obj, bool includeChildren = false) =>
        StopWhere(t => t.Target == obj || (includeChildren && t.Target.Transform.IsChildOf(obj.Transform)));

    public bool IsTweening(SceneObject obj, string? name = null) =>
        _running.Concat(_started).Any(t => t.IsRunning && t.Target == obj && (name is null || t.Name == name));

    internal void StopAllOf(SceneObject obj) => StopAll(obj);

    private void StopWhere(Func<Tween, bool> match)
    {
        foreach (var t in _running) if (t.IsRunning && match(t)) t.Stop();
        foreach (var t in _started) if (t.IsRunning && match(t)) t.Stop();
    }
}
