using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// One running game: the scene graph, the clock, the random source, resources, scenes and the
/// services of the engine layer. <see cref="Step"/> runs one frame:
/// clock, input, first-frame hooks, frame updates, sequences, tweens, end-of-frame updates,
/// drawing, end-of-frame sequences, destroys, then a scene load that was asked for.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;
    private readonly List<SceneObject> _kept = [];
    private readonly Dictionary<Type, object> _extensions = [];
    private volatile object? _lastExtension;

    public World(IBackend? backend = null, string? assetRoot = null, int seed = 0)
    {
        Backend = backend ?? new Headless.HeadlessBackend();
        Resources = new Resources(assetRoot ?? AssetRoot.Find());
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Random = new GameRandom(seed);
        Scenes = new SceneLoader(this);
        Audio = new AudioSystem(this);
        ResourceKinds.RegisterAll(this);
        _current = this;
    }

    /// <summary>The world of this thread, for the game's static entry points (hubs, single instances).</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running.");
    public static World? CurrentOrNull => _current;
    public void MakeCurrent() => _current = this;

    /// <summary>Leaves this thread without a world, so nothing reaches a finished one by accident.</summary>
    internal static void LeaveCurrent() => _current = null;

    /// <summary>
    /// The one instance of a type the game keeps for this world (its state, its hubs), made on
    /// first use; a new world starts with none, so nothing outlives the world that made it.
    /// </summary>
    public T Extension<T>(Func<World, T> create) where T : class
    {
        // The game asks for its state many times a frame; the last one asked for is at hand.
        if (_lastExtension is T last) return last;
        lock (_extensions)
        {
            if (!_extensions.TryGetValue(typeof(T), out var known)) _extensions[typeof(T)] = known = create(this);
            _lastExtension = known;
            return (T)known;
        }
    }

    public IBackend Backend { get; }
    public Resources Resources { get; }
    public Lifecycle Lifecycle { get; }
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public GameRandom Random { get; }
    public SceneLoader Scenes { get; }
    public AudioSystem Audio { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public DeviceInfo Device { get; } = new();
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();
    public List<Camera> Cameras { get; } = [];
    public PhysicsWorld Physics { get; } = new();

    /// <summary>Set by Quit(); the loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Raised once when the session ends, however it was closed: the last chance to store what is only in memory.</summary>
    public event Action? Quitting;

    /// <summary>Tells the objects that the session is over, then writes what the store could not write before.</summary>
    public void EndSession()
    {
        _current = this;
        Quitting?.Invoke();
        if (!Preferences.SavePending()) Log.Error($"Preferences could not be stored at exit to {Preferences.FilePath}; this session's changes are lost.");
    }

    public Scene ActiveScene => Scenes.Active;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.IsMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Raised after drawing, before end-of-frame sequences (screenshots hook in here).</summary>
    public event Action? FrameDrawn;

    public void Step(float dt)
    {
        _current = this;
        Time.Advance(dt);
        Backend.Input.Poll(Input, this);
        // A device driven by touch has no keyboard at hand: from the first touch the game offers its keypad.
        if (Input.TouchScreenUsed) Device.HasOnScreenKeyboard = true;
        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrame(Time.DeltaTime);
        Sequences.ResumeFrame();
        Tweens.Update(Time.DeltaTime);
        Lifecycle.RunEndOfFrame(Time.DeltaTime);
        Audio.Update(Time.DeltaTime);
        Backend.Renderer.Draw(this);
        FrameDrawn?.Invoke();
        Sequences.ResumeEndOfFrame();
        Lifecycle.FlushDestroys();
        Scenes.ProcessPending();
    }

    // ----- objects -----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { Scene = parent?.Object.Scene ?? ActiveScene };
        if (parent is null) AttachRoot(obj);
        else obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Copies a template into the active scene (or under a parent) and brings it to life.</summary>
    public SceneObject? Instantiate(Template? template, Transform? parent = null, Vector3? position = null)
    {
        if (template is null) return null;
        var obj = ObjectBuilder.Instantiate(this, template, parent);
        if (position is { } p) obj.Transform.Position = p;
        return obj;
    }

    /// <summary>Destroys at the end of the frame (children and components with it).</summary>
    public void Destroy(SceneObject? obj) { if (obj is not null) Lifecycle.QueueDestroy(obj); }
    public void Destroy(Component? c) { if (c is not null) Lifecycle.QueueDestroy(c); }
    public void DestroyImmediate(SceneObject? obj) { if (obj is not null) Lifecycle.DestroyNow(obj); }
    public void DestroyImmediate(Component? c) { if (c is not null) Lifecycle.DestroyNow(c); }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.Object;
        if (root.Scene is null) return;
        root.Scene.Roots.Remove(root);
        SetScene(root, null);
        _kept.Add(root);
    }

    private static void SetScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetScene(c.Object, scene);
    }

    internal void AttachRoot(SceneObject obj)
    {
        var list = obj.Scene?.Roots ?? _kept;
        if (!list.Contains(obj)) list.Add(obj);
    }

    internal void DetachRoot(SceneObject obj)
    {
        obj.Scene?.Roots.Remove(obj);
        _kept.Remove(obj);
    }

    internal int RootIndex(SceneObject obj) => (obj.Scene?.Roots ?? _kept).IndexOf(obj);

    internal IReadOnlyList<SceneObject> KeptRoots => _kept;

    /// <summary>Every root: the active scene's first, then the kept ones.</summary>
    public IEnumerable<SceneObject> Roots => ActiveScene.Roots.Concat(_kept).ToArray();

    /// <summary>First active object of that name anywhere (or a slash path from a root).</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var first = name[..name.IndexOf('/')];
            foreach (var r in Roots)
                if (r.Name == first && r.ActiveInHierarchy && r.FindChild(name[(first.Length + 1)..]) is { ActiveInHierarchy: true } hit)
                    return hit;
            return null;
        }
        foreach (var r in Roots)
        {
            var hit = FindIn(r, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.Children)
        {
            var hit = FindIn(c.Object, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every object, depth first, inactive ones included.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>(Roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).Object);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        return list;
    }

    /// <summary>
    /// An object whose full path ends with the given name or slash path, active objects first
    /// (automation scripts name objects this way).
    /// </summary>
    public SceneObject? FindByPathSuffix(string path)
    {
        SceneObject? inactive = null;
        foreach (var o in AllObjects())
        {
            var full = o.Path;
            if (full != path && !full.EndsWith("/" + path, StringComparison.Ordinal)) continue;
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }
}
