using Workshop.Platform;
using Workshop.Platform.Headless;

namespace Workshop.Desktop;

/// <summary>Picks the backend for a run: the one place that knows which backends exist.</summary>
public static class BackendFactory
{
    public static IBackend Create(Options options)
    {
        if (options.Headless) return new HeadlessBackend();
        // The desktop window plugs in here, e.g. `return new DesktopBackend(options.Screen);`.
        Log.Warning("This build has no window backend yet; running headless.");
        return new HeadlessBackend();
    }
}
