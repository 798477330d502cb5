namespace Workshop.Platform;

/// <summary>A scene loading in the background. It waits at 0.9 until activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) { SceneName = name; }

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal ObjectFile? Parsed { get; set; }
    internal bool ParseTried { get; set; }

    /// <summary>A background load builds its objects, dormant, a frame before they take over.</summary>
    internal bool InBackground { get; init; }
    internal Scene? BuiltScene { get; set; }
    internal ObjectBuilder? Built { get; set; }
}
