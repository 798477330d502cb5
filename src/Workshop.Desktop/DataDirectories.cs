using Workshop.Platform;

namespace Workshop.Desktop;

/// <summary>
/// Where the game keeps its files: the preferences in the user's data directory and the log in
/// the state directory, rasterized pictures in the cache directory (XDG; on Windows the user's
/// application-data folders), or all below --data-dir (the cache in its folder "cache").
/// </summary>
public sealed class DataDirectories
{
    public const string GameFolder = "brommels-workshop";
    public const string WindowsGameFolder = "Brommels Workshop";
    public const string PreferencesFileName = "preferences.json";
    public const string LogFileName = "workshop.log";

    public DataDirectories(string dataDir, string stateDir, string? cacheDir = null)
    {
        DataDir = dataDir;
        StateDir = stateDir;
        CacheDir = cacheDir ?? Path.Combine(dataDir, "cache");
    }

    public string DataDir { get; }
    public string StateDir { get; }
    public string CacheDir { get; }
    public string PreferencesFile => Path.Combine(DataDir, PreferencesFileName);
    public string LogFile => Path.Combine(StateDir, LogFileName);

    /// <param name="windowsFolders">On Windows: the user's special folders (tests give their own; null elsewhere).</param>
    /// <param name="accountHome">The home the account database gives (<see cref="AccountHome.Find"/> when null); tests pass their own.</param>
    public static DataDirectories Resolve(string? dataDirOption, Func<string, string?> environment,
        Func<Environment.SpecialFolder, string>? windowsFolders = null, Func<string?>? accountHome = null)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            var dir = Path.GetFullPath(dataDirOption);
            return new DataDirectories(dir, dir, Path.Combine(dir, "cache"));
        }
        windowsFolders ??= OperatingSystem.IsWindows() ? Environment.GetFolderPath : null;
        if (windowsFolders is not null)
            return new DataDirectories(
                Path.Combine(windowsFolders(Environment.SpecialFolder.ApplicationData), WindowsGameFolder),
                Path.Combine(windowsFolders(Environment.SpecialFolder.LocalApplicationData), WindowsGameFolder),
                Path.Combine(windowsFolders(Environment.SpecialFolder.LocalApplicationData), WindowsGameFolder, "cache"));
        // Never the current directory: progress would follow the folder the game was started from.
        var home = environment("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h
            : (accountHome ?? AccountHome.Find)() ?? NoHome();
        // XDG asks to ignore relative paths in these variables.
        string Base(string variable, string fallback) =>
            environment(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return new DataDirectories(
            Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), GameFolder),
            Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), GameFolder),
            Path.Combine(Base("XDG_CACHE_HOME", ".cache"), GameFolder));
    }

    private static string NoHome()
    {
        var dir = Path.Combine(Path.GetTempPath(), GameFolder + "-" + Environment.UserName);
        Log.Warning($"Neither HOME nor the account database names a home directory; progress is kept in {dir}.");
        return dir;
    }
}
