namespace Workshop.Platform;

/// <summary>
/// A form of scene file other than the plain object list: a file "Scenes/" + name + <see cref="Extension"/>
/// that <see cref="Expand"/> turns into the objects a scene file would list. The game supplies its
/// forms as classes with a constructor without arguments; the loader finds them by type, the way
/// it finds components, so the engine layer names no game type.
/// </summary>
public interface ISceneFileFormat
{
    /// <summary>The file name ending, ".scene.json" style.</summary>
    string Extension { get; }

    /// <summary>The scene's objects, or null when the file is unusable (its faults are logged, naming the file and field).</summary>
    ObjectFile? Expand(World world, string fileName, string json);
}
