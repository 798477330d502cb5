using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Platform.Headless;

namespace Workshop.Desktop;

/// <summary>Picks the backend for a run: the one place that knows which backends exist.</summary>
public static class BackendFactory
{
    /// <summary>The backend, or null (with the reason logged) when the window cannot open.</summary>
    public static IBackend? Create(Options options, string assetRoot)
    {
        if (options.Headless) return new HeadlessBackend();
        var dirs = DataDirectories.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        (int, int)? size = options.Screen is { } s ? ((int)s.X, (int)s.Y) : null;
        try
        {
            return new DesktopBackend(dirs.DataDir, size, assetRoot, options.Fullscreen, options.Mute, dirs.CacheDir);
        }
        catch (WindowTooLargeException e)
        {
            throw new OptionException($"--screen: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Workshop: {e.Message} Run with --headless to go on without a window.");
            return null;
        }
    }
}
