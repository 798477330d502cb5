using System.Runtime.InteropServices;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Whether an X display can be opened. Raylib's window set-up crashes the process when GLFW
/// finds no display, so the window asks here first and the game can go on without one. The
/// probe's connection stays open until the window is up: an X server whose last client leaves
/// resets, and a window opened during the reset would find no display.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetClassHint(IntPtr display, nuint window, ref ClassHint hint);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    /// <summary>
    /// Sets the window's WM_CLASS, by which desktops match it to its desktop entry
    /// (StartupWMClass). Set before the window is shown, as window managers read it then.
    /// </summary>
    public static void SetWindowClass(IntPtr display, nuint window, string instance, string windowClass)
    {
        var hint = new ClassHint { Name = Marshal.StringToCoTaskMemUTF8(instance), Class = Marshal.StringToCoTaskMemUTF8(windowClass) };
        try
        {
            XSetClassHint(display, window, ref hint);
            XFlush(display);
        }
        finally
        {
            Marshal.FreeCoTaskMem(hint.Name);
            Marshal.FreeCoTaskMem(hint.Class);
        }
    }

    /// <summary>Opens a connection to the display, or gives null when there is none; dispose it once the window is open.</summary>
    public static Connection? Open()
    {
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        /// <summary>The size of the display's default screen in pixels; null where it is not known.</summary>
        public (int Width, int Height)? ScreenSize
        {
            get
            {
                if (_display == IntPtr.Zero) return null;
                var screen = XDefaultScreen(_display);
                return (XDisplayWidth(_display, screen), XDisplayHeight(_display, screen));
            }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
