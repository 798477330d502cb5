using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// Walks the types of the assemblies loaded since the last call, so that the engine layer can find
/// what the game supplies (components, scene file forms) without naming a game type. Only
/// assemblies built on the engine can hold such types: the others (the runtime's, the backend's
/// packages) are passed by, since reading all their types costs a start-up a tenth of a second
/// and loads further assemblies.
/// </summary>
internal static class LoadedTypes
{
    private static readonly Assembly Engine = typeof(LoadedTypes).Assembly;
    private static readonly Dictionary<string, bool> BuiltOnEngine = new(StringComparer.Ordinal) { [Engine.GetName().Name!] = true };

    /// <summary>Calls <paramref name="visit"/> for each type of each assembly not yet in <paramref name="scanned"/>, and adds them.</summary>
    public static void VisitNew(HashSet<Assembly> scanned, Action<Type> visit)
    {
        ReferencedAssemblies.LoadWhatBuildsOnTheEngine();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!scanned.Add(asm) || asm.IsDynamic || !BuildsOnTheEngine(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var type in types) visit(type);
        }
    }

    /// <summary>The engine itself, or an assembly that references one built on it (a component may derive from a game's class).</summary>
    public static bool BuildsOnTheEngine(Assembly asm)
    {
        lock (BuiltOnEngine) return BuildsOnTheEngine(asm, []);
    }

    private static bool BuildsOnTheEngine(Assembly asm, HashSet<string> visiting)
    {
        var name = asm.GetName().Name ?? "";
        if (BuiltOnEngine.TryGetValue(name, out var known)) return known;
        if (!visiting.Add(name)) return false;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        var result = false;
        foreach (var reference in asm.GetReferencedAssemblies())
        {
            // A reference not loaded yet cannot hold a loaded type's base class.
            var target = loaded.FirstOrDefault(a => !a.IsDynamic && a.GetName().Name == reference.Name);
            if (target is not null && BuildsOnTheEngine(target, visiting)) { result = true; break; }
        }
        BuiltOnEngine[name] = result;
        return result;
    }
}
