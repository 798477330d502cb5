using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>One press or release of a mouse button, where the pointer was at that moment (window pixels, top left).</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>
/// Every mouse button press and release in the order they came. Raylib keeps only each button's
/// state at the end of its event poll, so a click whose press and release arrive between two
/// frames (a touchpad tap, a touch screen, a fast click) would leave no trace. Here raylib's GLFW
/// button callback is wrapped: each event is queued, then passed on to raylib. GLFW is linked
/// inside raylib's library without exports, so its functions are found in the library's symbol
/// table; where that fails (another platform, a stripped library) <see cref="Installed"/> stays
/// false and only the end-of-poll states are seen.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private const string SetCallback = "glfwSetMouseButtonCallback", CurrentContext = "glfwGetCurrentContext", Anchor = "InitWindow";
    private static readonly Queue<ButtonEvent> Events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    /// <summary>Wraps the callback of the window raylib has just opened; logs why when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        var why = TryInstall();
        if (why is null) Installed = true;
        else Log.Info($"Window: button events are read once a frame only ({why}); a click within one frame may be missed.");
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void TakeInto(Queue<ButtonEvent> into)
    {
        while (Events.Count > 0) into.Enqueue(Events.Dequeue());
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "no symbol table to read on this platform";
        var file = LoadedLibraryFile("libraylib.so");
        if (file is null) return "raylib's library file is not found among the loaded ones";
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Find(file, [SetCallback, CurrentContext, Anchor]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return $"{file}: {e.Message}";
        }
        if (symbols.Count < 3) return $"{file} holds no symbol for {string.Join(", ", new[] { SetCallback, CurrentContext, Anchor }.Where(n => !symbols.ContainsKey(n)))}";
        if (!NativeLibrary.TryLoad(file, out var library) || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
            return $"{file} cannot be opened";
        // The library's load address, from an exported function whose offset the table also gives.
        var loadedAt = (nint)anchor - (nint)symbols[Anchor];
        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(loadedAt + (nint)symbols[CurrentContext]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadedAt + (nint)symbols[SetCallback]);
        var window = currentContext();
        if (window == IntPtr.Zero) return "no current GLFW window";
        var previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        if (previous == IntPtr.Zero)
        {
            setCallback(window, IntPtr.Zero);
            return "raylib set no button callback";
        }
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        return null;
    }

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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release. The pointer's place is raylib's as of this event.
        if (button is >= 0 and < 3 && action is 0 or 1) Events.Enqueue(new ButtonEvent(button, action == 1, Raylib.GetMousePosition()));
        _raylibCallback(window, button, action, mods);
    }
}
