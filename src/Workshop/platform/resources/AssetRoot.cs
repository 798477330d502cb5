/*
 * Resolves the asset directory once and keeps the answer in a static field, so later changes to
 * the environment variable or folders go unnoticed until the process restarts.
 */
namespace Workshop.Platform;

/// <summary>Finds the resource tree: WORKSHOP_ASSETS, an assets folder beside the program, or above it.</summary>
public static class AssetRoot
{
    private static string? _found;

    public static string Find()
    {
        if (_found is not null) return _found;
        var env = Environment.GetEnvironmentVariable("WORKSHOP_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return _found = Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return _found = candidate;
        }
        // Nothing was found: this path is returned and cached although the folder does not exist.
        return _found = Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
