/*
 * Gathers one instance of each concrete format type that has a public parameterless constructor. A
 * call scans only assemblies not seen before, so formats from assemblies loaded later join the
 * list; the lock guards both static collections.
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
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                // Add runs first, so a dynamic assembly is also marked as seen and not examined
                // again.
                if (!Scanned.Add(asm) || asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
                foreach (var type in types)
                    if (typeof(ISceneFileFormat).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false } && type.GetConstructor(Type.EmptyTypes) is not null)
                        Found.Add((ISceneFileFormat)Activator.CreateInstance(type)!);
            }
            // A copy, so a later scan cannot change a list that a caller is still walking.
            return Found.ToArray();
        }
    }
}
