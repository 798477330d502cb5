using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Base of everything attached to a scene object. Hooks run in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active in the hierarchy (at once for active objects);</item>
/// <item><see cref="OnEnabled"/> each time the component becomes enabled on an active object;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the next frame's update, if still enabled;</item>
/// <item><see cref="IFrameUpdate.OnFrame"/> every frame, then sequences resume, then <see cref="IEndOfFrameUpdate.OnEndOfFrame"/>;</item>
/// <item><see cref="OnDisabled"/> when disabled or its object deactivated (the object's sequences stop then);</item>
/// <item><see cref="OnDestroyed"/> when destroyed: at the end of the frame, or at once with DestroyImmediate.</item>
/// </list>
/// Per-frame hooks are opt-in through <see cref="IFrameUpdate"/> and <see cref="IEndOfFrameUpdate"/>,
/// so a scene of static sprites costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;

    internal bool Created { get; set; }
    internal bool EnabledDelivered { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object is not null && Object.ActiveInHierarchy && Created) World.Lifecycle.ApplyEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    /// <summary>Runs a sequence owned by this component, at once up to its first wait.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> sequence) => World.Sequences.Start(this, sequence);

    public void StopSequence(SequenceHandle? handle) { if (handle is not null) World.Sequences.Stop(handle); }

    public void StopAllSequences() => World.Sequences.StopAllOf(this);
}

/// <summary>Components that want a call every frame, with the frame's seconds.</summary>
public interface IFrameUpdate
{
    void OnFrame(float deltaTime);
}

/// <summary>Components that want a call after every frame's updates and sequences.</summary>
public interface IEndOfFrameUpdate
{
    void OnEndOfFrame(float deltaTime);
}

/// <summary>Marks a non-public field as bound from scene and template data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneDataAttribute : Attribute;
