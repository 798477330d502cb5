/*
 * Collects one instance of each concrete scene file form with a public parameterless constructor,
 * for SceneLoader to try by file ending.
 */
using System.Reflection;

namespace Workshop.Platform;

/// <summary>Finds the scene file forms of <see cref="ISceneFileFormat"/> among the loaded assemblies.</summary>
internal static class SceneFileFormats
{
    private static readonly List<ISceneFileFormat> Found = [];
    private static readonly HashSet<Assembly> Scanned = [];

    public static IReadOnlyList<ISceneFileFormat> All()
    {
        lock (Found)
        {
            LoadedTypes.VisitNew(Scanned, type =>
            {
                if (typeof(ISceneFileFormat).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false } && type.GetConstructor(Type.EmptyTypes) is not null)
                    Found.Add((ISceneFileFormat)Activator.CreateInstance(type)!);
            });
            // Callers get a copy made under the lock, so a later scan that adds to Found cannot
            // break their enumeration.
            return Found.ToArray();
        }
    }
}
