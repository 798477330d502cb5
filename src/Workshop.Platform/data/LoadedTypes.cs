using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// Walks the types of the assemblies loaded since the last call, so that the engine layer can find
/// what the game supplies (components, scene file forms) without naming a game type.
/// </summary>
internal static class LoadedTypes
{
    /// <summary>Calls <paramref name="visit"/> for each type of each assembly not yet in <paramref name="scanned"/>, and adds them.</summary>
    public static void VisitNew(HashSet<Assembly> scanned, Action<Type> visit)
    {
        ReferencedAssemblies.LoadWhatBuildsOnTheEngine();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!scanned.Add(asm) || asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var type in types) visit(type);
        }
    }
}
