using System.Numerics;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The game window: opens at its last size (and fullscreen if it was), carries the title and
/// icon, toggles fullscreen on Alt+Enter and remembers its windowed size and fullscreen state
/// when it closes. Escape never closes it (it is the
/// back key) and no key saves screenshots or recordings: frames are presented by
/// <see cref="Present"/> rather than raylib's end-of-frame routine, which would do both.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Brommel's Workshop";
    /// <summary>The application's id: its desktop entry's name and the window's class (StartupWMClass).</summary>
    public const string ApplicationId = "com.quillhaven.brommelsworkshop";
    public const string ProgramName = "brommels-workshop";
    private readonly string? _dataDirectory;
    private (int Width, int Height) _windowedSize;
    private bool _closed;

    /// <param name="fullscreen">Fullscreen or windowed whatever was remembered; null: as remembered.</param>
    public DesktopWindow(string? dataDirectory, (int Width, int Height)? size = null, string? iconSvg = null, bool? fullscreen = null)
    {
        _dataDirectory = dataDirectory;
        var remembered = WindowSizeFile.Read(dataDirectory);
        var (w, h) = size ?? (remembered.Width, remembered.Height);
        _windowedSize = (w, h);
        // The icon is drawn from its SVG while the window opens.
        var icon = iconSvg is null ? null : Task.Run(() => SvgRasterizer.RasterizeFile(iconSvg, 64, 64, premultiplied: false));
        using (var display = X11Display.Open())
        {
            if (display is null)
                throw new InvalidOperationException($"No display to open the game window on (DISPLAY \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be opened).");
            // The X library aborts the process on a window far past the screen; a size asked for is checked first.
            if (size is { } asked && display.ScreenSize is { } screen && (asked.Width > screen.Width || asked.Height > screen.Height))
                throw new WindowTooLargeException($"a {asked.Width}x{asked.Height} window does not fit on the display ({screen.Width}x{screen.Height})");
            RaylibLog.Attach();
            // Hidden until its class is set, so the desktop matches it to its entry from the start.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
            Raylib.InitWindow(w, h, Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The game window cannot be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        GlfwInputEvents.Install();
        if (RaylibGlfw.Window != IntPtr.Zero && RaylibGlfw.X11() is { Display: not 0 } x11)
            X11Display.SetWindowClass(x11.Display, x11.Window, ProgramName, ApplicationId);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(WindowSizeFile.MinWidth, WindowSizeFile.MinHeight);
        if (icon?.GetAwaiter().GetResult() is { } pixels) SetIcon(pixels);
        if (fullscreen ?? remembered.Fullscreen) ToggleFullscreen();
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public Vector2 Size => new(Width, Height);
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();
    /// <summary>Minimised or hidden: nobody sees the game.</summary>
    public bool Suspended => RaylibGlfw.Window != IntPtr.Zero ? RaylibGlfw.IsIconifiedOrHidden() : Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Fullscreen { get; private set; }

    private static unsafe void SetIcon(PixelImage pixels)
    {
        fixed (byte* data = pixels.Pixels)
        {
            var image = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>
    /// Called once a frame with the keys of the frame already polled; <paramref name="readKeys"/>
    /// false when the caller replays the key events itself and toggles on Alt+Enter.
    /// </summary>
    public void HandleShortcuts(bool readKeys = true)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (readKeys && alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) ToggleFullscreen();
        if (!Fullscreen && !Minimized) _windowedSize = (Width, Height);
    }

    public void ToggleFullscreen()
    {
        if (!Fullscreen) _windowedSize = (Width, Height);
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        Log.Info(Fullscreen ? "Window: fullscreen" : "Window: windowed");
    }

    public void Minimize() => Raylib.MinimizeWindow();

    /// <summary>Reads the input that arrived and shows the frame drawn since the last call.</summary>
    public void Present(bool frameDrawn)
    {
        Raylib.PollInputEvents();
        // A minimised window's buffer swap can wait until the window is shown again: none is made then.
        if (frameDrawn && !Suspended) Raylib.SwapScreenBuffer();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WindowSizeFile.Write(_dataDirectory, _windowedSize.Width, _windowedSize.Height, Fullscreen);
        Raylib.CloseWindow();
    }
}
