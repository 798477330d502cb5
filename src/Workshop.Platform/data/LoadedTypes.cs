using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// Walks the types of the assemblies loaded since the last call, so that the engine layer can find
/// what the game supplies (components, scene file forms) without naming a game type.
/// </summary>
internal static class LoadedTypes
{
    private static readonly string EngineName = typeof(LoadedTypes).Assembly.GetName().Name!;
    private static readonly HashSet<Assembly> Followed = [];

    /// <summary>Calls <paramref name="visit"/> for each type of each assembly not yet in <paramref name="scanned"/>, and adds them.</summary>
    public static void VisitNew(HashSet<Assembly> scanned, Action<Type> visit)
    {
        LoadWhatBuildsOnTheEngine();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!scanned.Add(asm) || asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var type in types) visit(type);
        }
    }

    // The game is its own assembly, and the runtime loads it only when one of its types is first
    // touched: the program's first scene may be read before that. Whatever an assembly built on
    // the engine references is loaded here, so the game's components are there to be found.
    // Each assembly's references are read once.
    private static void LoadWhatBuildsOnTheEngine()
    {
        lock (Followed)
        {
            int before;
            do
            {
                var loaded = AppDomain.CurrentDomain.GetAssemblies();
                before = loaded.Length;
                foreach (var asm in loaded)
                {
                    if (asm.IsDynamic || !Followed.Add(asm)) continue;
                    var references = asm.GetReferencedAssemblies();
                    if (!references.Any(r => r.Name == EngineName)) continue;
                    foreach (var reference in references) Load(asm, reference);
                }
            } while (AppDomain.CurrentDomain.GetAssemblies().Length > before);
        }
    }

    private static void Load(Assembly referrer, AssemblyName reference)
    {
        try { Assembly.Load(reference); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Warning($"Types: {referrer.GetName().Name} references {reference.Name}, which cannot be loaded ({e.Message})");
        }
    }
}
