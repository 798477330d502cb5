using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The real game window: raylib for the window, drawing and input, sound through the sound
/// server. Frames are shown at the start of the next frame's input poll, so between a frame's
/// drawing and the next poll the back buffer holds that frame (screenshots read it there).
/// </summary>
public sealed class DesktopBackend : IBackend, IInputInjector
{
    private readonly DesktopWindow _window;
    private readonly RaylibInput _input;
    private readonly DesktopRenderer _renderer;
    private readonly IAudioOutput _audio;
    private bool _disposed;

    /// <param name="dataDirectory">Where the window's size is kept (null: nowhere, always 1280 x 720).</param>
    /// <param name="size">A size that wins over the remembered one (the --screen option).</param>
    /// <param name="cacheDirectory">Where rasterized pictures are kept between runs (null: nowhere).</param>
    public DesktopBackend(string? dataDirectory = null, (int Width, int Height)? size = null, string? assetRoot = null, string? cacheDirectory = null)
    {
        // The sound device opens meanwhile the window does.
        _audio = new RaylibAudioOutput();
        var assets = assetRoot ?? AssetRoot.Find();
        try { _window = new DesktopWindow(dataDirectory, size, Path.Combine(assets, "desktop", "Icon.svg")); }
        catch (InvalidOperationException)
        {
            ((IDisposable)_audio).Dispose();
            throw;
        }
        var fonts = FontSet.Load(Path.Combine(assets, "fonts"));
        _renderer = new DesktopRenderer(_window, fonts, cacheDirectory is null ? null : Path.Combine(cacheDirectory, "atlases"));
        _input = new RaylibInput(_window);
        _input.BeforePoll = () => _window.Present(_renderer.TakeFrameDrawn());
    }

    public IRenderer Renderer => _renderer;
    public IAudioOutput Audio => _audio;
    public IInputSource Input => _input;
    public RaylibInput DesktopInput => _input;
    public DesktopRenderer DesktopRenderer => _renderer;
    public DesktopWindow Window => _window;
    public bool CloseRequested => _window.CloseRequested;
    public bool HasWindow => true;
    public ISpriteAlphaSource SpriteAlpha => _renderer;
    public System.Numerics.Vector2? WindowSize => _window.Size;

    public void Minimize() => _window.Minimize();

    public void Feed(Action<InputState> frameInput) => _input.Feed(frameInput);
    public void Hold(Action<InputState>? everyFrame) => _input.Hold(everyFrame);

    public bool SaveScreenshot(string file) => _renderer.SaveLastFrame(file);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        (_audio as IDisposable)?.Dispose();
        _renderer.Dispose();
        _window.Dispose();
    }
}
