namespace Workshop.Tests.Desktop;

/// <summary>
/// A test that needs a virtual screen (Xvfb) and a sound server without a sound card
/// (PulseAudio): without them on this machine it reports itself skipped, saying what to install.
/// .ci/run installs them, so CI runs these for real.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public static readonly string[] Tools = ["Xvfb", "pulseaudio", "parecord", "xdotool", "xprop"];

    public DisplayFactAttribute()
    {
        var missing = Tools.Where(t => !OnPath(t)).ToList();
        if (missing.Count > 0) Skip = $"needs {string.Join(", ", missing)} (apt-get install xvfb pulseaudio pulseaudio-utils xdotool x11-utils; .ci/run does)";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}

/// <summary>The table form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        var missing = DisplayFactAttribute.Tools.Where(t => !DisplayFactAttribute.OnPath(t)).ToList();
        if (missing.Count > 0) Skip = $"needs {string.Join(", ", missing)} (apt-get install xvfb pulseaudio pulseaudio-utils xdotool x11-utils; .ci/run does)";
    }
}
