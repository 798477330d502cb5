using System.Globalization;
using Workshop.Desktop.Automation;
using Workshop.Platform;

namespace Workshop.Desktop;

/// <summary>
/// One run of the executable: reads the command line, sets up the log, the preferences, the
/// device facts, the backend and the first scene, runs the loop and gives the exit status.
/// </summary>
public static class GameRunner
{
    public const string FirstScene = "Boot";
    public const string GameName = "Brommel's Workshop";
    public const string InstallerHookPrefix = "--veloapp-";

    /// <summary>
    /// Prints the play script of an invention told in puzzle terms, or for the boot scene that of
    /// the whole game; a scene without a description is a bad option.
    /// </summary>
    private static int PrintPlayScript(string scene, string? assetRoot)
    {
        var world = new World(assetRoot: assetRoot);
        if (scene == FirstScene)
        {
            if (WholeGamePlayScript.For(world) is not { } whole) return ExitCode.Failed;
            Console.Write(whole);
            return ExitCode.Clean;
        }
        if (Workshop.Invention.InventionSceneFormat.Read(world, scene) is not { } description)
        {
            Log.Error($"Workshop: --print-play-script: \"{scene}\" is not an invention told in puzzle terms (no {SceneLoader.SceneFolder}/{scene}{Workshop.Invention.InventionSceneFormat.FileExtension})");
            return ExitCode.BadUsage;
        }
        Console.Write(Workshop.Invention.InventionPlayScript.For(description));
        return ExitCode.Clean;
    }

    /// <param name="assetRoot">The resource tree; the one beside the program when null (tests pass their fixtures).</param>
    public static int Run(string[] args, string? assetRoot = null)
    {
        // The Windows installer runs the program at install, update and uninstall with one of
        // these and waits for it: the game has nothing to do then.
        if (args.Length > 0 && args[0].StartsWith(InstallerHookPrefix, StringComparison.Ordinal)) return ExitCode.Clean;
        Options options;
        try { options = OptionParser.Parse(args); }
        catch (OptionException e)
        {
            Log.Error($"Workshop: {e.Message} (see --help)");
            return ExitCode.BadUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(OptionParser.Usage);
            return ExitCode.Clean;
        }
        if (options.Version)
        {
            Console.WriteLine($"{GameName} {GameVersion.Text}");
            return ExitCode.Clean;
        }
        if (options.PrintPlayScript is { } inventionScene) return PrintPlayScript(inventionScene, assetRoot);

        var dirs = DataDirectories.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        // Taken before the log is turned over: a second copy touches none of the first one's files.
        using var dataLock = DataDirectoryLock.TryAcquire(dirs.DataDir);
        if (dataLock is null)
        {
            Log.Error($"Workshop: the game is already running with the data directory {dirs.DataDir}; this copy ends.");
            return ExitCode.AlreadyRunning;
        }
        OpenLogFiles(dirs, options);
        try
        {
            return RunSession(options, dirs, assetRoot);
        }
        catch (Exception e)
        {
            Log.Error($"Unhandled error: {e}");
            return ExitCode.Failed;
        }
        finally
        {
            Log.CloseFiles();
        }
    }

    private static int RunSession(Options options, DataDirectories dirs, string? assetRoot)
    {
        AutomationScript? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            try { script = ScriptParser.ParseFile(scriptFile); }
            catch (ScriptParseException e)
            {
                Log.Error($"{e.Message} ({scriptFile})");
                return ExitCode.BadUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Workshop: --script: cannot read {scriptFile}: {e.Message}");
                return ExitCode.BadUsage;
            }
        }

        // Without its assets or a display a player would see nothing: say so and fail.
        var assets = assetRoot ?? AssetRoot.Find();
        // (--scene names its own first scene, checked below.)
        if (AssetRoot.Problem(assets, options.Scene is null ? FirstScene : null) is { } missing)
        {
            Log.Error($"Workshop: {missing}");
            return ExitCode.Failed;
        }
        IBackend? created;
        try { created = BackendFactory.Create(options, assets); }
        catch (OptionException e)
        {
            Log.Error($"Workshop: {e.Message} (see --help)");
            return ExitCode.BadUsage;
        }
        using var backend = created;
        if (backend is null) return ExitCode.Failed;

        using var recorder = script is null ? null : new LogRecorder();
        var seed = options.Seed ?? TimeSeed();
        Log.Info(options.Seed is null
            ? $"Random seed {seed} (from the clock; --seed {seed} repeats this run)"
            : $"Random seed {seed}");
        var world = new World(backend, assets, seed);
        ApplyDeviceFacts(world, options, backend.HasWindow);
        world.Device.ProgressFile = dirs.PreferencesFile;
        world.Device.LogFile = dirs.LogFile;
        // The window may have opened at its remembered size: scenes see that size from their start.
        if (backend.WindowSize is { } windowSize) world.Device.ScreenSize = windowSize;
        world.Preferences = PreferenceStore.Open(dirs.PreferencesFile);

        if (options.Fast && backend.HasWindow) Log.Warning("--fast applies to runs without a window only; ignored.");
        if (options.Screenshots.Count > 0 && !backend.HasWindow)
            Log.Warning("--screenshot needs a window; no screenshots are taken in a headless run.");

        using var runner = script is null ? null : new ScriptRunner(script, world, recorder!);
        runner?.ApplyLeadingPreferences();

        if (options.Scene is { } scene)
        {
            if (!world.Scenes.Exists(scene))
            {
                Log.Error($"Workshop: --scene: there is no scene \"{scene}\" ({SceneLoader.SceneFolder}/{scene}{SceneLoader.SceneExtension} below {world.Resources.Root})");
                return ExitCode.BadUsage;
            }
            world.Scenes.LoadNow(scene);
        }
        else world.Scenes.LoadNow(FirstScene);

        var loop = new GameLoop(world, options, runner);
        var status = loop.Run();
        world.EndSession();
        Log.Info($"Session ended at {world.Time.Now.ToString("0.###", CultureInfo.InvariantCulture)} s of game time, frame {world.Time.FrameCount}.");
        return status;
    }

    private static void ApplyDeviceFacts(World world, Options options, bool hasWindow)
    {
        var device = world.Device;
        if (options.Screen is { } screen) device.ScreenSize = screen;
        if (options.DeviceLanguage is { } language) device.Language = language;
        if (options.Dev) device.IsDebugBuild = true;
        if (options.TouchDevice) device.HasOnScreenKeyboard = true;
        // A headless run never starts a browser; it notes the address instead.
        if (!hasWindow) device.UrlOpener = url => { Log.Info($"Headless: would open {url}"); return true; };
    }

    private static void OpenLogFiles(DataDirectories dirs, Options options)
    {
        // Each session starts its own log file; the previous session's stays beside it.
        try
        {
            if (File.Exists(dirs.LogFile)) File.Move(dirs.LogFile, Path.ChangeExtension(dirs.LogFile, ".previous.log"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The previous log {dirs.LogFile} cannot be kept aside: {e.Message}");
        }
        Log.AddFile(dirs.LogFile);
        foreach (var file in options.LogFiles) Log.AddFile(file);
    }

    private static int TimeSeed() => (int)(DateTime.UtcNow.Ticks ^ Environment.TickCount64) & int.MaxValue;
}
