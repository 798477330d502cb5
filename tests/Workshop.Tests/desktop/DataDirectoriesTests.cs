/*
 * Checks where DataDirectories.Resolve puts the preferences and the log. Environment variables,
 * the account's home and the Windows folders are handed in as functions, so most cases do not
 * depend on the machine they run on. A directory given on the command line comes first, then the
 * XDG variables, then HOME, then the account's home. One Linux test compares AccountHome with the
 * system's own account database.
 */
using Workshop.Desktop;
using Workshop.Tests.Platform;

namespace Workshop.Tests.Desktop;

public class DataDirectoriesTests
{
    /// <summary>
    /// A directory given outright receives both files with no subfolder, while the shared locations
    /// get a brommels-workshop folder. In the last row a relative XDG_DATA_HOME and an empty
    /// XDG_STATE_HOME count as unset, so both fall back to HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/run", null, null, "/tmp/run/preferences.json", "/tmp/run/workshop.log")]
    [InlineData(null, "/x/data", "/x/state", "/x/data/brommels-workshop/preferences.json", "/x/state/brommels-workshop/workshop.log")]
    [InlineData(null, null, null, "/home/kid/.local/share/brommels-workshop/preferences.json", "/home/kid/.local/state/brommels-workshop/workshop.log")]
    [InlineData(null, "relative/data", "", "/home/kid/.local/share/brommels-workshop/preferences.json", "/home/kid/.local/state/brommels-workshop/workshop.log")]
    public void Preferences_go_to_the_data_directory_and_the_log_to_the_state_directory(
        string? dataDir, string? xdgData, string? xdgState, string preferences, string log)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_DATA_HOME"] = xdgData, ["XDG_STATE_HOME"] = xdgState };
        // GetValueOrDefault answers null for a name that is not listed, just as an unset variable
        // would.
        var dirs = DataDirectories.Resolve(dataDir, name => env.GetValueOrDefault(name));
        Assert.Equal((preferences, log), (dirs.PreferencesFile, dirs.LogFile));
    }

    // Without HOME the account's home comes from the system, never the folder the game was started in.
    [Theory]
    [InlineData(null, "/home/account", "/home/account/.local/share/brommels-workshop")]
    [InlineData("", "/home/account", "/home/account/.local/share/brommels-workshop")]
    [InlineData("relative/home", "/home/account", "/home/account/.local/share/brommels-workshop")]
    [InlineData("", null, null)]
    public void Without_a_usable_HOME_the_account_home_is_used_and_the_path_is_never_relative(string? home, string? account, string? dataDir)
    {
        var dirs = DataDirectories.Resolve(null, name => name == "HOME" ? home : null, accountHome: () => account);
        // Checked for every row, including the last, where neither source gives a home. There the
        // place itself is left open and only has to be absolute; the path is passed as the message
        // so that a failure shows it.
        Assert.True(Path.IsPathRooted(dirs.DataDir) && Path.IsPathRooted(dirs.StateDir), dirs.DataDir);
        if (dataDir is not null) Assert.Equal(dataDir, dirs.DataDir);
    }

    [LinuxFact]
    public void The_account_home_is_the_one_the_account_database_gives()
    {
        // getent prints name:password:uid:gid:comment:home:shell, so index 5 is the home
        // directory. The output is read to its end before waiting, because a child blocked on a
        // full pipe would never exit.
        var getent = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("getent", ["passwd", Environment.UserName]) { RedirectStandardOutput = true })!;
        var line = getent.StandardOutput.ReadToEnd().Trim();
        getent.WaitForExit();
        Assert.Equal(line.Split(':')[5], Workshop.Platform.AccountHome.Find());
    }

    [Fact]
    public void On_Windows_preferences_go_to_the_roaming_application_data_and_the_log_to_the_local_one()
    {
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = "/users/kid/AppData/Roaming",
            [Environment.SpecialFolder.LocalApplicationData] = "/users/kid/AppData/Local",
        };
        // The environment lookup answers null to everything, so the paths can come only from the
        // folder function.
        var dirs = DataDirectories.Resolve(null, _ => null, f => folders[f]);
        // Path.Combine joins with a backslash on Windows and a slash elsewhere; replacing it lets
        // one expected text serve both.
        Assert.Equal(("/users/kid/AppData/Roaming/Brommels Workshop/preferences.json", "/users/kid/AppData/Local/Brommels Workshop/workshop.log"),
            (dirs.PreferencesFile.Replace('\\', '/'), dirs.LogFile.Replace('\\', '/')));
        // A given directory wins over the Windows folders too, again without a subfolder.
        Assert.Equal("/x/preferences.json", DataDirectories.Resolve("/x", _ => null, f => folders[f]).PreferencesFile);
    }
}
