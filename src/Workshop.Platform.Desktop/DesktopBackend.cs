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
    /// <param name="fullscreen">Fullscreen or windowed whatever was remembered (--fullscreen, --windowed).</param>
    /// <param name="mute">No sound device at all (--mute).</param>
    /// <param name="cacheDirectory">Where rasterized pictures are kept between runs (null: nowhere).</param>
    public DesktopBackend(string? dataDirectory = null, (int Width, int Height)? size = null, string? assetRoot = null, bool? fullscreen = null, bool mute = false, string? cacheDirectory = null)
    {
        NativeHeap.KeepSmall();
        var assets = assetRoot ?? AssetRoot.Find();
        // The glyphs are rasterized while the window opens (their texture is made when text is first drawn).
        var fonts = FontSet.Begin(Path.Combine(assets, "fonts"));
        _window = new DesktopWindow(dataDirectory, size, Path.Combine(assets, "desktop", "Icon.svg"), fullscreen);
        // The sound device opens (on its own thread) meanwhile the renderer and the first scene are made.
        if (mute) Log.Info("Sound: muted (--mute); no sound device is opened");
        _audio = mute ? new SilentAudioOutput() : new RaylibAudioOutput();
        _renderer = new DesktopRenderer(_window, fonts, cacheDirectory is null ? null : Path.Combine(cacheDirectory, "atlases"));
        _input = new RaylibInput(_window);
        _input.BeforePoll = _renderer.Present;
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

    public bool WaitWhileSuspended(World world)
    {
        if (!_window.Suspended) return false;
        var at = world.Time.Now.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Log.Info($"Window: minimised at {at} s of game time; the clock and every sound stop");
        (_audio as RaylibAudioOutput)?.PauseAll();
        while (_window.Suspended && !_window.CloseRequested)
        {
            Thread.Sleep(50);
            _window.Present(frameDrawn: false);
        }
        (_audio as RaylibAudioOutput)?.ResumeAll();
        Log.Info($"Window: shown again after {clock.Elapsed.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s; going on at {at} s of game time");
        return true;
    }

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
