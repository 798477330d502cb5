namespace Workshop.Tests.Desktop;

/// <summary>A test that opens a real window on a virtual display; skipped, saying so, where xvfb-run is missing.</summary>
public sealed class NeedsVirtualDisplayFactAttribute : FactAttribute
{
    public NeedsVirtualDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/xvfb-run"))
            Skip = "needs xvfb-run (Debian package xvfb); .ci/run installs it";
    }
}
