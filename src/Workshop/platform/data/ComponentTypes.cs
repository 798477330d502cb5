/*
 * Looks names up in a table filled by reflection; a miss scans the loaded assemblies not yet seen,
 * then tries once more.
 */
using System.Reflection;

namespace Workshop.Platform;

/// <summary>Finds component types by the name a data file uses (the class name).</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Guarded by the lock on ByName, which Find holds while scanning.
    /// </summary>
    private static readonly HashSet<Assembly> Scanned = [];

    public static Type? Find(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            ScanNewAssemblies();
            return ByName.GetValueOrDefault(name);
        }
    }

    private static void ScanNewAssemblies()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Scanned.Add(asm) || asm.IsDynamic) continue;
            Type[] types;
            // An assembly that loads only in part still yields its other types; the failed ones
            // are null in the exception.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x is not null).ToArray()!; }
            foreach (var type in types)
                if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericType)
                {
                    // The first type scanned keeps a shared short name; later ones are found by
                    // full name.
                    ByName.TryAdd(type.Name, type);
                    if (type.FullName is { } full) ByName.TryAdd(full, type);
                }
        }
    }
}
