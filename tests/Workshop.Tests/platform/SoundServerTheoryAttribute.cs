using Workshop.Tests.Desktop;

namespace Workshop.Tests.Platform;

/// <summary>A test that starts a PulseAudio server of its own and records from it; skipped (and says why) without the tools.</summary>
public sealed class SoundServerTheoryAttribute : TheoryAttribute
{
    public static bool ToolsPresent => OperatingSystem.IsLinux() && DisplayFactAttribute.OnPath("pulseaudio") && DisplayFactAttribute.OnPath("parecord");

    public SoundServerTheoryAttribute()
    {
        if (!ToolsPresent) Skip = "needs pulseaudio and parecord (apt-get install pulseaudio pulseaudio-utils; .ci/run does)";
    }
}
