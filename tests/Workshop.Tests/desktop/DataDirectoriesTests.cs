using Workshop.Desktop;

namespace Workshop.Tests.Desktop;

public class DataDirectoriesTests
{
    [Theory]
    [InlineData("/tmp/run", null, null, "/tmp/run/preferences.json", "/tmp/run/workshop.log")]
    [InlineData(null, "/x/data", "/x/state", "/x/data/brommels-workshop/preferences.json", "/x/state/brommels-workshop/workshop.log")]
    [InlineData(null, null, null, "/home/kid/.local/share/brommels-workshop/preferences.json", "/home/kid/.local/state/brommels-workshop/workshop.log")]
    [InlineData(null, "relative/data", "", "/home/kid/.local/share/brommels-workshop/preferences.json", "/home/kid/.local/state/brommels-workshop/workshop.log")]
    public void Preferences_go_to_the_data_directory_and_the_log_to_the_state_directory(
        string? dataDir, string? xdgData, string? xdgState, string preferences, string log)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_DATA_HOME"] = xdgData, ["XDG_STATE_HOME"] = xdgState };
        var dirs = DataDirectories.Resolve(dataDir, name => env.GetValueOrDefault(name));
        Assert.Equal((preferences, log), (dirs.PreferencesFile, dirs.LogFile));
    }

    [Fact]
    public void On_Windows_preferences_go_to_the_roaming_application_data_and_the_log_to_the_local_one()
    {
        var folders = new Dictionary<Environment.SpecialFolder, string>
        {
            [Environment.SpecialFolder.ApplicationData] = "/users/kid/AppData/Roaming",
            [Environment.SpecialFolder.LocalApplicationData] = "/users/kid/AppData/Local",
        };
        var dirs = DataDirectories.Resolve(null, _ => null, f => folders[f]);
        Assert.Equal(("/users/kid/AppData/Roaming/Brommels Workshop/preferences.json", "/users/kid/AppData/Local/Brommels Workshop/workshop.log"),
            (dirs.PreferencesFile.Replace('\\', '/'), dirs.LogFile.Replace('\\', '/')));
        Assert.Equal("/x/preferences.json", DataDirectories.Resolve("/x", _ => null, f => folders[f]).PreferencesFile);
    }
}
