namespace Workshop.Tests.Desktop;

/// <summary>
/// A window test that needs a window manager on the virtual screen (minimising is the window
/// manager's work) as well as the tools of <see cref="DisplayFactAttribute"/>.
/// </summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        var missing = DisplayFactAttribute.Tools.Append("openbox").Where(t => !DisplayFactAttribute.OnPath(t)).ToList();
        if (missing.Count > 0) Skip = $"needs {string.Join(", ", missing)} (apt-get install xvfb pulseaudio pulseaudio-utils xdotool x11-utils openbox; .ci/run does)";
    }
}
