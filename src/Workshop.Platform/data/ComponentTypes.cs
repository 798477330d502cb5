/*
 * Answers name lookups from one shared table under a lock, and scans newly loaded assemblies only
 * when a name is missing from it.
 */
using System.Reflection;

namespace Workshop.Platform;

/// <summary>Finds component types by the name a data file uses (the class name).</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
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

    private static void ScanNewAssemblies() =>
        LoadedTypes.VisitNew(Scanned, type =>
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericType) return;
            // The first type keeps a short name; a later type with the same class name can be
            // found only by its full name.
            ByName.TryAdd(type.Name, type);
            if (type.FullName is { } full) ByName.TryAdd(full, type);
        });
}
