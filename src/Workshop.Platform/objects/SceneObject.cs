/*
 * Ties a name, flags, one Transform and a list of components into a node of the scene graph.
 * Effective activity is computed by walking up the parents; SetActive here and SetParent in
 * Transform read the old value first and pass it to OnHierarchyChanged, which calls on Lifecycle
 * for hooks only on a real flip. Components enter through AttachComponent and leave through
 * DetachComponent. Lookups skip destroyed components and search this object, its subtree or its
 * ancestors.
 */
using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// An object of the scene graph: a name, an active flag, a transform with parent and children,
/// and components. Created through <see cref="World.CreateObject"/> or from templates and scenes.
/// </summary>
public sealed class SceneObject
{
    private static int _nextInstanceId = 1;
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        // Increment returns the raised value, so the first id is 2, and ids stay distinct when
        // objects are made on several threads.
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object belongs to, or null when it is kept across scene loads.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Objects being built from data stay dormant until the whole tree is bound.</summary>
    internal bool Dormant { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// One inactive, destroyed or dormant ancestor is enough to make this false; a root depends on
    /// its own flags alone.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && !Dormant && (Transform.Parent?.Object.ActiveInHierarchy ?? true);

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Taken before the flag changes: under an inactive parent the activity is false both
        // times, so no hook runs.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyChanged(was);
    }

    /// <summary>Delivers enable or disable hooks to the subtree when its effective activity flipped.</summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy) World.Lifecycle.PropagateActivity(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        // On an active object OnCreated and, if still enabled, OnEnabled run in here, before the
        // caller gets the component, so values the caller sets afterwards come too late for them.
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        // Hooks reach World and Transform through Object, so it is set before activation.
        component.Object = this;
        _components.Add(component);
        if (ActiveInHierarchy) World.Lifecycle.Activate(component);
    }

    /// <summary>
    /// Only the list entry goes; the component keeps its Object reference, which the destroy path
    /// relies on for logging.
    /// </summary>
    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class; the match attached first wins.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth first, this object included; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // One list is passed down the recursion, so an object's components come before those of
        // its children, in sibling order.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.Object.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores activity, so an inactive ancestor can supply the
        // match.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Child by name or slash path; null when absent.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    public string Path => Transform.Path;

    public override string ToString() => Path;
}
