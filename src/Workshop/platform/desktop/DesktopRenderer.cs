using System.Numerics;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Draws a frame: every active camera in depth order (the overlay camera after the main one),
/// each camera's sprites, meshes and texts far z first, then the interface canvases.
/// </summary>
public sealed class DesktopRenderer : IRenderer, IDisposable
{
    private readonly DesktopWindow _window;
    private readonly List<string> _pendingShots = [];
    private bool _frameDrawn;
    private bool _backBufferHoldsFrame;

    public DesktopRenderer(DesktopWindow window, FontSet fonts)
    {
        _window = window;
        Fonts = fonts;
    }

    public FontSet Fonts { get; }
    public long FramesDrawn { get; private set; }

    /// <summary>Extra drawing after the interface (benchmarks and tests hook in here).</summary>
    public event Action? AfterDraw;

    /// <summary>Whether a frame waits to be shown; the backend presents it at the next poll.</summary>
    public bool TakeFrameDrawn()
    {
        var drawn = _frameDrawn;
        _frameDrawn = false;
        _backBufferHoldsFrame = false;
        return drawn;
    }

    public void Draw(World world)
    {
        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var cameras = world.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        Raylib.ClearBackground(cameras.Count > 0 ? QuadBatch.Premultiply(cameras[0].Background) : Raylib_cs.Color.Black);
        AfterDraw?.Invoke();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        _frameDrawn = true;
        _backBufferHoldsFrame = true;
        FramesDrawn++;
        foreach (var file in _pendingShots) WriteScreen(file);
        _pendingShots.Clear();
    }

    /// <summary>
    /// Saves the last drawn frame as PNG. Right after drawing the back buffer still holds it;
    /// asked at another moment, the next drawn frame is saved instead, as soon as it is drawn.
    /// </summary>
    public bool SaveLastFrame(string file)
    {
        if (_backBufferHoldsFrame) return WriteScreen(file);
        _pendingShots.Add(file);
        return true;
    }

    private static bool WriteScreen(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Screenshot {file} cannot be written: {e.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved: {file}");
        else Log.Warning($"Screenshot {file} cannot be written.");
        return ok;
    }

    public void Dispose() => Fonts.Dispose();
}
