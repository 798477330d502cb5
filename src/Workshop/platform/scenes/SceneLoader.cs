namespace Workshop.Platform;

/// <summary>
/// Loads scenes from "Scenes/" + name + ".scene.json". A load replaces every object that is not
/// kept across loads. <see cref="Load"/> takes effect at the end of the current frame;
/// <see cref="LoadInBackground"/> reads the file on the next frame and activates when allowed.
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
        return Directory.EnumerateFiles(dir, "*" + SceneExtension).Select(f => Path.GetFileName(f)[..^SceneExtension.Length]).Order(StringComparer.Ordinal);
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
        var op = new SceneLoadOperation(name);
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
            _pending.Remove(op);
            Activate(op);
            // One scene change per frame: a second pending load waits for the next frame.
            break;
        }
    }

    private string? SceneFile(string name)
    {
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
        var file = Path.Combine(_world.Resources.Root, SceneFolder, name + SceneExtension);
        return File.Exists(file) ? file : null;
    }

    private void Parse(SceneLoadOperation op)
    {
        op.ParseTried = true;
        var file = SceneFile(op.SceneName);
        if (file is null)
        {
            Log.Error($"Scene \"{op.SceneName}\" cannot be loaded: there is no {SceneFolder}/{op.SceneName}{SceneExtension}.");
            op.Parsed = new ObjectFile(op.SceneName, []);
        }
        else
        {
            var rel = Path.GetRelativePath(_world.Resources.Root, file);
            op.Parsed = ObjectFileParser.ParseScene(rel, File.ReadAllText(file)) ?? new ObjectFile(rel, []);
        }
        op.Progress = 0.9f;
    }

    private void Activate(SceneLoadOperation op)
    {
        foreach (var root in Active.Roots.ToArray()) _world.Lifecycle.DestroyNow(root);
        _world.Lifecycle.FlushDestroys();
        var scene = new Scene(op.SceneName);
        Active = scene;
        ObjectBuilder.BuildScene(_world, op.Parsed!, scene);
        op.Progress = 1;
        op.IsDone = true;
        Log.Info($"Scene loaded: {scene.Name}");
        SceneLoaded?.Invoke(scene);
    }
}
