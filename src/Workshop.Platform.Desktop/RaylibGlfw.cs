using System.Runtime.InteropServices;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The GLFW functions inside raylib's library that raylib does not offer: the button and key
/// callbacks (raylib keeps only end-of-poll states), the window's X connection and id (its class is set
/// there), and the window's live iconified and visible states
/// (raylib's flags change only when an event is read, and a buffer swap made after the window
/// was hidden can wait until it is shown again). GLFW is linked in without exports, so the
/// functions are found in the library's symbol table. Where that fails (another platform, a
/// stripped library) <see cref="Window"/> stays zero and callers fall back to raylib's own calls.
/// </summary>
internal static unsafe class RaylibGlfw
{
    private const string Anchor = "InitWindow";
    private const int Iconified = 0x00020002, Visible = 0x00020004;
    private static readonly string[] Names = [Anchor, "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetWindowAttrib", "glfwGetX11Display", "glfwGetX11Window"];

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setKeyCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int> _getWindowAttrib;
    private static delegate* unmanaged[Cdecl]<IntPtr> _getX11Display;
    private static delegate* unmanaged[Cdecl]<IntPtr, nuint> _getX11Window;

    /// <summary>The GLFW window raylib opened, or zero when the functions are not to be had.</summary>
    public static IntPtr Window { get; private set; }

    /// <summary>Why the functions are not to be had, or null once they are. Call after the window opened.</summary>
    public static string? Resolve()
    {
        if (Window != IntPtr.Zero) return null;
        if (!OperatingSystem.IsLinux()) return "no symbol table to read on this platform";
        var file = LoadedLibraryFile("libraylib.so");
        if (file is null) return "raylib's library file is not found among the loaded ones";
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Find(file, Names); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return $"{file}: {e.Message}";
        }
        if (symbols.Count < Names.Length) return $"{file} holds no symbol for {string.Join(", ", Names.Where(n => !symbols.ContainsKey(n)))}";
        if (!NativeLibrary.TryLoad(file, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return $"{file} cannot be opened";
        // The library's load address, from an exported function whose offset the table also gives.
        var loadedAt = (nint)anchor - (nint)symbols[Anchor];
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)symbols["glfwGetCurrentContext"]))();
        if (window == IntPtr.Zero) return "no current GLFW window";
        _setMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadedAt + (nint)symbols["glfwSetMouseButtonCallback"]);
        _setKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadedAt + (nint)symbols["glfwSetKeyCallback"]);
        _getWindowAttrib = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)(loadedAt + (nint)symbols["glfwGetWindowAttrib"]);
        _getX11Display = (delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)symbols["glfwGetX11Display"]);
        _getX11Window = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)(loadedAt + (nint)symbols["glfwGetX11Window"]);
        Window = window;
        return null;
    }

    /// <summary>Sets the window's button callback and gives the one it replaces.</summary>
    public static IntPtr SetMouseButtonCallback(IntPtr callback) => _setMouseButtonCallback(Window, callback);

    /// <summary>Sets the window's key callback and gives the one it replaces.</summary>
    public static IntPtr SetKeyCallback(IntPtr callback) => _setKeyCallback(Window, callback);

    /// <summary>Asks the display now whether the window is minimised or unmapped.</summary>
    public static bool IsIconifiedOrHidden() => _getWindowAttrib(Window, Iconified) != 0 || _getWindowAttrib(Window, Visible) == 0;

    /// <summary>GLFW's connection to the X server and the window's X id.</summary>
    public static (IntPtr Display, nuint Window) X11() => (_getX11Display(), _getX11Window(Window));

    private static string? LoadedLibraryFile(string name)
    {
        try
        {
            return File.ReadLines("/proc/self/maps")
                .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(parts => parts.Length >= 6 && Path.GetFileName(parts[5]) == name)
                .Select(parts => parts[5])
                .FirstOrDefault();
        }
        catch (IOException) { return null; }
    }
}
