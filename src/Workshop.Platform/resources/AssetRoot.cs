namespace Workshop.Platform;

/// <summary>
/// Finds the resource tree. WORKSHOP_ASSETS names it explicitly (for developers); otherwise it is
/// the assets folder beside the program, where a published build carries it. A build in the
/// source tree finds the tree's assets through a file the build writes beside the program
/// (publishing leaves that file out, so a published build never takes some other folder's assets).
/// </summary>
public static class AssetRoot
{
    public const string Variable = "WORKSHOP_ASSETS";
    public const string DevelopmentFile = "development-assets.txt";
    private static string? _found;

    /// <summary>The folder beside the program, where a published build keeps its assets.</summary>
    public static string BesideProgram => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string Find() => _found ??= Resolve(Environment.GetEnvironmentVariable, AppContext.BaseDirectory);

    /// <summary>The explicit folder, the one beside the program, or the source tree's; the one beside the program when none exists.</summary>
    public static string Resolve(Func<string, string?> environment, string programDirectory)
    {
        if (environment(Variable) is { Length: > 0 } explicitRoot) return Path.GetFullPath(explicitRoot);
        var beside = Path.Combine(programDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var note = Path.Combine(programDirectory, DevelopmentFile);
        try
        {
            if (File.Exists(note) && File.ReadAllText(note).Trim() is { Length: > 0 } tree && Directory.Exists(tree)) return tree;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return beside;
    }

    /// <summary>Why the folder cannot serve as the game's assets (it lacks the first scene, when one is named), or null when it can.</summary>
    public static string? Problem(string root, string? firstScene)
    {
        var how = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } ? $" (from {Variable})" : $" (set {Variable} to use another folder)";
        if (!Directory.Exists(root)) return $"the game's assets are missing: there is no folder {root}{how}.";
        if (firstScene is null) return null;
        var scene = Path.Combine(root, SceneLoader.SceneFolder, firstScene + SceneLoader.SceneExtension);
        if (!File.Exists(scene)) return $"the game's assets are incomplete: {scene} is missing{how}.";
        return null;
    }
}
