using System.Reflection;

namespace Workshop.Platform;

/// <summary>
/// The game is its own assembly, and the runtime loads it only when one of its types is first
/// touched: the program's first scene may be read before that. Whatever an assembly built on the
/// engine references is loaded here, so that <see cref="LoadedTypes"/> finds the game's types.
/// </summary>
internal static class ReferencedAssemblies
{
    private static readonly string EngineName = typeof(ReferencedAssemblies).Assembly.GetName().Name!;
    private static readonly HashSet<Assembly> Followed = [];

    /// <summary>Loads the references of each assembly that references the engine; each assembly's are read once.</summary>
    public static void LoadWhatBuildsOnTheEngine()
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
