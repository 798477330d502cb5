namespace Workshop.Platform;

/// <summary>
/// Loads scenes from "Scenes/" + name + ".scene.json", or from a file of another form the game
/// supplies (<see cref="ISceneFileFormat"/>) when there is no such file. A load replaces every object that is not
/// kept across loads. <see cref="Load"/> takes effect at the end of the current frame;
/// <see cref="LoadInBackground"/> reads the file on the next frame and, once allowed, builds the
/// objects (dormant, unseen by the scene running) at the end of one frame and lets them take over
/// at the end of the next, so the two costs do not fall in one frame.
/// <see cref="SceneLoaded"/> is raised after the new scene's objects were created and enabled.
/// </summary>
public sealed class SceneLoader
{
    public const string SceneFolder = "Scenes";
    public const string SceneExtension = ".scene.json";

    private readonly World _world;
    private readonly List<SceneLoadOperation> _pending = [];

    internal SceneLoader(World world)
    {
        _world = world;
        Active = new Scene("");
    }

    public Scene Active { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public bool Exists(string name) => SceneFile(name) is not null;

    private IEnumerable<string> ListSceneFiles()
    {
        var dir = Path.Combine(_world.Resources.Root, SceneFolder);
        if (!Directory.Exists(dir)) return [];
        var endings = SceneFileFormats.All().Select(f => f.Extension).Prepend(SceneExtension).ToArray();
        return Directory.EnumerateFiles(dir)
            .Select(Path.GetFileName)
            .Select(f => endings.FirstOrDefault(e => f!.EndsWith(e, StringComparison.Ordinal)) is { } e ? f![..^e.Length] : null)
            .OfType<string>().Distinct().Order(StringComparer.Ordinal);
    }

    public IEnumerable<string> SceneNames() => ListSceneFiles();

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public SceneLoadOperation Load(string name)
    {
        var op = new SceneLoadOperation(name) { AllowSceneActivation = true };
        _pending.Add(op);
        return op;
    }

    public SceneLoadOperation LoadInBackground(string name)
    {
        var op = new SceneLoadOperation(name) { InBackground = true };
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene now, between frames (start-up, tests and tools).</summary>
    public void LoadNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Parse(op);
        Activate(op);
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (!op.ParseTried) { Parse(op); if (!op.AllowSceneActivation) continue; }
            if (!op.AllowSceneActivation) continue;
            if (op.InBackground && op.Built is null)
            {
                BuildDormant(op);
                break;
            }
            _pending.Remove(op);
            Activate(op);
            // One scene change per frame: a second pending load waits for the next frame.
            break;
        }
    }

    /// <summary>The scene's file and the form that reads it (null for a plain scene file), or null when there is none.</summary>
    private (string File, ISceneFileFormat? Format)? SceneFile(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        var plain = Path.Combine(_world.Resources.Root, SceneFolder, name + SceneExtension);
        if (File.Exists(plain)) return (plain, null);
        foreach (var format in SceneFileFormats.All())
        {
            var file = Path.Combine(_world.Resources.Root, SceneFolder, name + format.Extension);
            if (File.Exists(file)) return (file, format);
        }
        return null;
    }

    /// <summary>
    /// The objects a scene's file lists or expands to, without building them (the content checks
    /// walk these); null when the scene has no file or the file is unusable.
    /// </summary>
    public ObjectFile? ReadSceneFile(string name)
    {
        if (SceneFile(name) is not var (file, format)) return null;
        var rel = _world.Resources.NameOf(file);
        if (DataJson.ReadText(rel, file) is not { } json) return null;
        return format is null ? ObjectFileParser.ParseScene(rel, json) : format.Expand(_world, rel, json);
    }

    private void Parse(SceneLoadOperation op)
    {
        op.ParseTried = true;
        if (SceneFile(op.SceneName) is null)
        {
            Log.Error($"Scene \"{op.SceneName}\" cannot be loaded: there is no {SceneFolder}/{op.SceneName}{SceneExtension}.");
            op.Parsed = new ObjectFile(op.SceneName, []);
        }
        else op.Parsed = ReadSceneFile(op.SceneName) ?? new ObjectFile(op.SceneName, []);
        op.Progress = 0.9f;
    }

    /// <summary>Builds the objects into a scene of their own that is not yet active: the running scene does not see them.</summary>
    private void BuildDormant(SceneLoadOperation op)
    {
        op.BuiltScene = new Scene(op.SceneName);
        op.Built = ObjectBuilder.BuildDormant(_world, op.Parsed!, op.BuiltScene);
    }

    private void Activate(SceneLoadOperation op)
    {
        foreach (var root in Active.Roots.ToArray()) _world.Lifecycle.DestroyNow(root);
        _world.Lifecycle.FlushDestroys();
        if (op.Built is null) BuildDormant(op);
        var scene = op.BuiltScene!;
        Active = scene;
        op.Built!.Awaken();
        op.Built = null;
        op.Progress = 1;
        op.IsDone = true;
        Log.Info($"Scene loaded: {scene.Name}");
        _world.Backend.Renderer.SceneLoaded(_world);
        SceneLoaded?.Invoke(scene);
    }
}
