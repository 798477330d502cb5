using System.Runtime.InteropServices;
using Workshop.Platform.Desktop;
using Workshop.Tests.Desktop;

namespace Workshop.Tests.Platform;

/// <summary>
/// A PulseAudio server of the tests' own, with the sound device of this process opened on it, so
/// nothing else that plays on the machine reaches their recordings.
/// </summary>
public sealed class PrivateSoundDevice : IDisposable
{
    public PrivateSoundDevice()
    {
        if (!SoundServerTheoryAttribute.ToolsPresent) return;
        Server = new SoundServer();
        SetNativeEnvironment("PULSE_SERVER", Server.Address);
        Output = new RaylibAudioOutput();
    }

    public SoundServer? Server { get; }
    public RaylibAudioOutput? Output { get; }

    public void Dispose()
    {
        Output?.Dispose();
        if (Server is null) return;
        SetNativeEnvironment("PULSE_SERVER", null);
        Server.Dispose();
    }

    /// <summary>
    /// The sound libraries read PULSE_SERVER and ALSA_CONFIG_PATH from the process's own
    /// environment when the device opens; child processes take theirs from .NET's copy, which this
    /// leaves alone.
    /// </summary>
    public static void SetNativeEnvironment(string name, string? value)
    {
        if (value is null) UnsetEnv(name);
        else SetEnv(name, value, 1);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
