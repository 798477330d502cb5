using System.Numerics;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The game window: opens at its last size, carries the title and icon, toggles fullscreen on
/// Alt+Enter and remembers its windowed size when it closes. Escape never closes it (it is the
/// back key) and no key saves screenshots or recordings: frames are presented by
/// <see cref="Present"/> rather than raylib's end-of-frame routine, which would do both.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const string Title = "Brommel's Workshop";
    private readonly string? _dataDirectory;
    private (int Width, int Height) _windowedSize;
    private bool _closed;

    public DesktopWindow(string? dataDirectory, (int Width, int Height)? size = null, string? iconSvg = null)
    {
        _dataDirectory = dataDirectory;
        var (w, h) = size ?? WindowSizeFile.Read(dataDirectory);
        _windowedSize = (w, h);
        using (var display = X11Display.Open())
        {
            if (display is null)
                throw new InvalidOperationException($"No display to open the game window on (DISPLAY \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be opened).");
            // The X library aborts the process on a window far past the screen; a size asked for is checked first.
            if (size is { } asked && display.ScreenSize is { } screen && (asked.Width > screen.Width || asked.Height > screen.Height))
                throw new WindowTooLargeException($"a {asked.Width}x{asked.Height} window does not fit on the display ({screen.Width}x{screen.Height})");
            RaylibLog.Attach();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(w, h, Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The game window cannot be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSizeFile.MinWidth, WindowSizeFile.MinHeight);
        if (iconSvg is not null) SetIcon(iconSvg);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public Vector2 Size => new(Width, Height);
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Fullscreen { get; private set; }

    private static unsafe void SetIcon(string svgFile)
    {
        var pixels = SvgRasterizer.RasterizeFile(svgFile, 64, 64, premultiplied: false);
        if (pixels is null) return;
        fixed (byte* data = pixels.Pixels)
        {
            var image = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Called once a frame with the keys of the frame already polled.</summary>
    public void HandleShortcuts()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) ToggleFullscreen();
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

    /// <summary>Shows the frame drawn since the last call and reads the input that arrived.</summary>
    public void Present(bool frameDrawn)
    {
        if (frameDrawn) Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        WindowSizeFile.Write(_dataDirectory, _windowedSize.Width, _windowedSize.Height);
        Raylib.CloseWindow();
    }
}
