namespace Workshop.Platform;

/// <summary>
/// Runs the timed sequences of one world. A sequence runs at once up to its first wait when
/// started; afterwards it resumes in the frame's sequence phase (after the frame updates) or, for
/// <see cref="Wait.EndOfFrame"/>, after drawing. Sequences started while the list is walked are
/// queued and first checked in the next frame. A sequence stops when stopped by handle, with all
/// of its owner's, when its owner is destroyed or its owner's object deactivated; an exception
/// inside one is logged and ends only that sequence.
/// </summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<SequenceHandle> _running = [];
    private readonly List<SequenceHandle> _endOfFrame = [];

    internal SequenceRunner(World world) { _world = world; }

    public int Count => _running.Count + _endOfFrame.Count;

    public SequenceHandle Start(Component owner, IEnumerator<Wait> sequence)
    {
        var handle = new SequenceHandle(owner);
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            // A sequence cannot start on an inactive object; it would never be resumed.
            Log.Warning($"Sequence not started: {owner.Object.Path} is inactive.");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(sequence);
        Advance(handle);
        Place(handle);
        return handle;
    }

    public void Stop(SequenceHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        foreach (var it in handle.Stack) it.Dispose();
        handle.Stack.Clear();
    }

    public void StopAllOf(Component owner)
    {
        foreach (var h in _running) if (h.Owner == owner) Stop(h);
        foreach (var h in _endOfFrame) if (h.Owner == owner) Stop(h);
    }

    internal void StopAllOnObject(SceneObject obj)
    {
        foreach (var h in _running) if (h.Owner.Object == obj) Stop(h);
        foreach (var h in _endOfFrame) if (h.Owner.Object == obj) Stop(h);
    }

    /// <summary>The frame's sequence phase.</summary>
    internal void ResumeFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || !IsReady(h)) continue;
            Advance(h);
            if (h.IsRunning && h.Waiting is Wait.EndOfFrameWait) _endOfFrame.Add(h);
        }
        _running.RemoveAll(h => !h.IsRunning || h.Waiting is Wait.EndOfFrameWait);
    }

    /// <summary>After drawing: sequences that waited for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var h in batch)
        {
            if (!h.IsRunning) continue;
            Advance(h);
            Place(h); // a second end-of-frame wait lands at the end of the next frame
        }
    }

    private void Place(SequenceHandle h)
    {
        if (!h.IsRunning) return;
        if (h.Waiting is Wait.EndOfFrameWait) _endOfFrame.Add(h);
        else _running.Add(h);
    }

    private bool IsReady(SequenceHandle h) => h.Waiting switch
    {
        Wait.SecondsWait => _world.Time.Now >= h.ResumeAt,
        Wait.NextFrameWait => _world.Time.FrameCount >= h.ResumeFrame,
        Wait.UntilWait u => SafeCheck(h, u.Condition),
        _ => true,
    };

    private bool SafeCheck(SequenceHandle h, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            LogFailure(h, e);
            Stop(h);
            return false;
        }
    }

    /// <summary>Steps the top iterator until it yields a wait that is not yet over.</summary>
    private void Advance(SequenceHandle h)
    {
        while (h.IsRunning && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                LogFailure(h, e);
                Stop(h);
                return;
            }
            if (!h.IsRunning) return; // stopped itself from inside
            if (!moved)
            {
                h.Stack.Pop().Dispose();
                continue;
            }
            var wait = top.Current;
            switch (wait)
            {
                case Wait.NestedWait nested:
                    h.Stack.Push(nested.Sequence);
                    continue;
                case Wait.SecondsWait s:
                    h.ResumeAt = _world.Time.Now + s.Duration;
                    break;
                case Wait.UntilWait u:
                    if (SafeCheck(h, u.Condition)) continue;
                    break;
                case null:
                case Wait.NextFrameWait:
                    wait = Wait.NextFrame;
                    h.ResumeFrame = _world.Time.FrameCount + 1;
                    break;
            }
            h.Waiting = wait;
            return;
        }
        h.IsRunning = false;
    }

    private static void LogFailure(SequenceHandle h, Exception e) =>
        Log.Error($"Sequence of {h.Owner.GetType().Name} on {h.Owner.Object.Path} failed: {e}");
}
