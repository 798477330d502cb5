/*
 * Turns changes of activity, enabling and destruction into component hooks, and runs the per-frame
 * passes. Activation and the Enabled setter both lead to Enable or Disable, which record the
 * delivered state in EnabledDelivered and keep the per-frame lists in step with it. RunFirstFrames
 * has to precede RunFrame and RunEndOfFrame within a frame, because both skip a component until
 * Started is set. Destroy requests wait in two queues until FlushDestroys, while DestroyNow acts
 * at once.
 */
namespace Workshop.Platform;

/// <summary>
/// Delivers the component hooks and keeps the lists of per-frame components. Hooks that throw are
/// logged with the object's path and do not stop the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<IFrameUpdate> _frame = [];
    private readonly List<IEndOfFrameUpdate> _endOfFrame = [];
    private IFrameUpdate[] _frameSnapshot = [];
    private IEndOfFrameUpdate[] _endSnapshot = [];
    /// <summary>
    /// The lists can change while hooks run, so each pass walks an array, copied again at its start
    /// only after a change; a component enabled during a pass waits for the next one.
    /// </summary>
    private bool _frameDirty, _endDirty;
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];

    internal Lifecycle(World world) { _world = world; }

    public int FrameUpdateCount => _frame.Count;

    /// <summary>A component on an object that is (now) active in the hierarchy.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            // Set before the hook, so an activation from inside OnCreated can't run it twice.
            c.Created = true;
            Guard(c, "OnCreated", c.OnCreated);
            // OnCreated may have deactivated or destroyed the object.
            if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledDelivered) Enable(c);
    }

    internal void ApplyEnabled(Component c)
    {
        if (c.Enabled && !c.EnabledDelivered) Enable(c);
        else if (!c.Enabled && c.EnabledDelivered) Disable(c);
    }

    private void Enable(Component c)
    {
        // Set before the hook, so a component that disables itself in OnEnabled still gets its
        // OnDisabled.
        c.EnabledDelivered = true;
        if (c is IFrameUpdate f) { _frame.Add(f); _frameDirty = true; }
        if (c is IEndOfFrameUpdate e) { _endOfFrame.Add(e); _endDirty = true; }
        // StartQueued keeps a component toggled off and on before the next frame from being listed
        // twice.
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _pendingFirstFrame.Add(c); }
        Guard(c, "OnEnabled", c.OnEnabled);
    }

    private void Disable(Component c)
    {
        c.EnabledDelivered = false;
        if (c is IFrameUpdate f) { _frame.Remove(f); _frameDirty = true; }
        if (c is IEndOfFrameUpdate e) { _endOfFrame.Remove(e); _endDirty = true; }
        Guard(c, "OnDisabled", c.OnDisabled);
    }

    /// <summary>The subtree's effective activity flipped: hooks for every component below.</summary>
    internal void PropagateActivity(SceneObject obj, bool active)
    {
        if (!active) _world.Sequences.StopAllOnObject(obj);
        foreach (var c in obj.Components.ToArray())
        {
            if (active) Activate(c);
            else if (c.EnabledDelivered) Disable(c);
            // A hook may have flipped the activity back; the later call handles the rest.
            if (obj.ActiveInHierarchy != active) return;
        }
        // A child switched off itself was inactive before and stays so, hence its branch is
        // skipped.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.Object.ActiveSelf) PropagateActivity(child.Object, active);
    }

    internal void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0) return;
        var batch = _pendingFirstFrame.ToArray();
        // Emptied before the hooks run, so components enabled by an OnFirstFrame wait for the next
        // call.
        _pendingFirstFrame.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when next enabled
            // Set before the hook, so a throwing OnFirstFrame isn't retried and per-frame calls
            // still begin.
            c.Started = true;
            Guard(c, "OnFirstFrame", c.OnFirstFrame);
        }
    }

    internal void RunFrame(float dt)
    {
        if (_frameDirty) { _frameSnapshot = _frame.ToArray(); _frameDirty = false; }
        foreach (var f in _frameSnapshot)
        {
            var c = (Component)f;
            // The array may still hold a component disabled earlier in this pass, or one enabled
            // too late for RunFirstFrames.
            if (!c.EnabledDelivered || !c.Started) continue;
            try { f.OnFrame(dt); }
            catch (Exception e) { LogHookFailure(c, "OnFrame", e); }
        }
    }

    internal void RunEndOfFrame(float dt)
    {
        if (_endDirty) { _endSnapshot = _endOfFrame.ToArray(); _endDirty = false; }
        foreach (var f in _endSnapshot)
        {
            var c = (Component)f;
            if (!c.EnabledDelivered || !c.Started) continue;
            try { f.OnEndOfFrame(dt); }
            catch (Exception e) { LogHookFailure(c, "OnEndOfFrame", e); }
        }
    }

    internal void QueueDestroy(SceneObject obj) { if (!obj.IsDestroyed && !_destroyQueue.Contains(obj)) _destroyQueue.Add(obj); }
    internal void QueueDestroy(Component c) { if (!c.IsDestroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c); }

    internal void FlushDestroys()
    {
        // Destroy hooks can queue more destroys, so this repeats until both queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyNow(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first and the link to the parent is cut after the component hooks, so hooks
        // and failure logs still see the full path.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.Object);
        _world.Sequences.StopAllOnObject(obj);
        foreach (var c in obj.Components.ToArray()) DestroyNow(c);
        obj.IsDestroyed = true;
        if (obj.Transform.Parent is null) _world.DetachRoot(obj);
        else obj.Transform.Detach();
        _world.Tweens.StopAllOf(obj);
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledDelivered) Disable(c);
        _world.Sequences.StopAllOf(c);
        // Set before OnDestroyed, so destroying the component again from that hook returns at
        // once; a component whose OnCreated never ran gets no OnDestroyed.
        c.IsDestroyed = true;
        if (c.Created) Guard(c, "OnDestroyed", c.OnDestroyed);
        c.Object.DetachComponent(c);
    }

    private static void Guard(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception e) { LogHookFailure(c, hook, e); }
    }

    private static void LogHookFailure(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on {c.Object.Path} failed: {e}");
}
