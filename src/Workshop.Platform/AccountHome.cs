using System.Runtime.InteropServices;

namespace Workshop.Platform;

/// <summary>
/// The home directory the system's account database gives the user running the game, for when
/// HOME is unset or empty. (The runtime's own fallback answers "" for a home that does not
/// exist, and a relative path would put progress wherever the game was started from.)
/// </summary>
public static partial class AccountHome
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Dir;
        public IntPtr Shell;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial uint geteuid();

    [LibraryImport("libc", SetLastError = true)]
    private static partial IntPtr getpwuid(uint uid);

    /// <summary>The account's home, or null when the system names none (or is not Linux).</summary>
    public static string? Find()
    {
        if (!OperatingSystem.IsLinux()) return NullIfRelative(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            var entry = getpwuid(geteuid());
            if (entry == IntPtr.Zero) return null;
            return NullIfRelative(Marshal.PtrToStringUTF8(Marshal.PtrToStructure<Passwd>(entry).Dir));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? NullIfRelative(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
