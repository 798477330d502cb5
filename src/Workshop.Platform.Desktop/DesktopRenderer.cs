using System.Numerics;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// Draws a frame: every active camera in depth order (the overlay camera after the main one),
/// each camera's sprites, meshes and texts far z first with their clip rectangles, then the
/// interface canvases. Each atlas is one texture, rasterized for the main camera's pixels per
/// world unit times the largest scale (up to 1) its pictures are drawn at, and again when that
/// changes (after the window settled at a new size). Art drawn in big units and scaled down
/// (the characters, in the menu's pixel units, come into an invention at 0.013) is so
/// rasterized for the size it shows at.
/// Atlases are made ready off the main thread (read from the disk cache, else rasterized) and
/// uploaded in bands over frames; a scene that just came in asks at once for every atlas its
/// objects hold, shown or hidden, and until its pictures are ready it is drawn black (under the
/// scene fade that is the black already there). Atlases no scene is drawing are let go after
/// some seconds, and those of a scene left as soon as the next comes in. The disk cache gives
/// them back in a few milliseconds under the next fade, so even the menu, which the game keeps
/// coming back to, lets its atlases go while an invention runs (with the screen's own textures in
/// process memory, as with a software renderer, they are a good part of it); it keeps only those
/// it drew that the cache could not store, which would be drawn from their SVGs again.
/// </summary>
public sealed class DesktopRenderer : IRenderer, ISpriteAlphaSource, IDisposable
{
    /// <summary>Frames the window size must stay still before atlases are rasterized anew.</summary>
    private const int SettleFrames = 6;

    /// <summary>An atlas neither drawn for this long nor held by the scene gives back its texture; it is made again when needed.</summary>
    private const double IdleSecondsBeforeRelease = 3;

    /// <summary>The longest a new scene is drawn black while its pictures are made ready.</summary>
    private const double LongestBlackSeconds = 5;

    /// <summary>
    /// Atlas pixels go up in bands of this many bytes until the frame's work reaches about this
    /// long, one band at least: a big atlas goes up over frames (under black) where the driver is
    /// slow, in one where it is not. The frame's work counts from the end of the last drawing, so
    /// a scene built in between leaves less time; waiting for the screen in the present does not count.
    /// </summary>
    private const long UploadBandBytes = 2L << 20;
    private const double UploadMillisecondsPerFrame = 16;

    /// <summary>
    /// Nor does a band start where the whole frame (present included), with drawing as long as
    /// the last frame's, would pass this: on a slow driver a frame that uploads stays short.
    /// </summary>
    private const double LongestUploadFrameMilliseconds = 30;

    /// <summary>Atlases made ready at the same time (each holds its pixels until uploaded).</summary>
    private static readonly SemaphoreSlim Builders = new(3);

    private readonly DesktopWindow _window;
    private readonly List<string> _pendingShots = [];
    private readonly Dictionary<Atlas, AtlasTexture> _atlases = [];
    private readonly Dictionary<Atlas, float> _builtFor = [];
    private readonly Dictionary<Atlas, DrawnScale> _drawnScales = [];
    private readonly Dictionary<Atlas, Task<AtlasTexture>> _pending = [];
    private readonly Dictionary<Atlas, AtlasTexture> _uploading = [];
    private readonly HashSet<Atlas> _failed = [];
    private readonly HashSet<Atlas> _kept = [];
    private readonly HashSet<Atlas> _heldByScene = [];
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly AtlasDiskCache? _diskCache;
    private Scene? _scene;
    private double _sceneSince;
    private bool _sceneShown;
    private bool _pictureMissing;
    private bool _keptSceneActive;
    private double _lastRelease;
    private readonly List<Camera> _cameras = [];
    private readonly DrawList _drawList = new();
    private readonly InterfaceDrawer _interface;
    private bool _frameDrawn;
    private long _lastDrawEnded;
    private long _presentTicks;
    private long _lastDrawTicks;
    private bool _backBufferHoldsFrame;
    private Vector2 _lastSize;
    private int _steadyFrames;

    /// <param name="cacheDirectory">Where rasterized atlases are kept between runs (null: not kept).</param>
    public DesktopRenderer(DesktopWindow window, FontSet fonts, string? cacheDirectory = null)
    {
        _window = window;
        _diskCache = cacheDirectory is null ? null : new AtlasDiskCache(cacheDirectory);
        Fonts = fonts;
        _interface = new InterfaceDrawer(fonts, TextureFor);
    }

    public FontSet Fonts { get; }
    public long FramesDrawn { get; private set; }

    /// <summary>The scene whose atlases stay when it is left, unless the disk cache holds them (null: none).</summary>
    public string? KeptScene { get; private set; }

    public void KeepPicturesOfScene(string sceneName) => KeptScene = sceneName;

    public bool Preparing => _pending.Count > 0 || _uploading.Count > 0;

    /// <summary>Being made ready or uploaded: the texture there (if any) stays until the new one is up.</summary>
    private bool Busy(Atlas atlas) => _pending.ContainsKey(atlas) || _uploading.ContainsKey(atlas);

    /// <summary>Bytes the atlases hold now (textures and opacity bits).</summary>
    public long AtlasBytes => _atlases.Values.Sum(t => t.Bytes);

    /// <summary>Pixels per world unit the atlases are wanted at this frame.</summary>
    public float PixelsPerUnit { get; private set; } = 100;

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

    /// <summary>Shows the frame drawn since the last call (if one was) and reads the input that arrived.</summary>
    public void Present()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        _window.Present(TakeFrameDrawn());
        _presentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    public void Draw(World world)
    {
        var size = _window.Size;
        _steadyFrames = size == _lastSize ? _steadyFrames + 1 : 0;
        _lastSize = size;
        TakeCameraScale(world);
        foreach (var drawn in _drawnScales.Values) drawn.SteadyFrames++;
        InstallFinished();
        var drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        _keptSceneActive = KeptScene is not null && world.ActiveScene.Name == KeptScene;
        if (world.ActiveScene != _scene) SceneCameIn(world);
        _pictureMissing = false;

        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // a mirrored picture turns its quad over
        Raylib.ClearBackground(_cameras.Count > 0 ? QuadBatch.Premultiply(_cameras[0].Background) : Raylib_cs.Color.Black);
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i], i == 0);
        _interface.Draw(world);
        CoverWhileUnready(world);
        AfterDraw?.Invoke();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        _frameDrawn = true;
        _backBufferHoldsFrame = true;
        if (FramesDrawn == 0) Log.Info($"Window: first frame drawn, {size.X}x{size.Y}");
        FramesDrawn++;
        foreach (var file in _pendingShots) WriteScreen(file);
        _pendingShots.Clear();
        if (_clock.Elapsed.TotalSeconds - _lastRelease > 1) ReleaseIdleAtlases(IdleSecondsBeforeRelease);
        _lastDrawEnded = System.Diagnostics.Stopwatch.GetTimestamp();
        _lastDrawTicks = _lastDrawEnded - drawStarted;
        _presentTicks = 0;
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The cameras in draw order and the main camera's pixels per world unit.</summary>
    private void TakeCameraScale(World world)
    {
        DrawList.CamerasInDrawOrder(world, _cameras);
        var main = world.MainCamera ?? (_cameras.Count > 0 ? _cameras[0] : null);
        if (main is null || main.OrthographicSize <= 0) return;
        var pixelsPerUnit = main.PixelRect.Height / (2 * main.OrthographicSize);
        // Another camera scale (a new scene) learns the scales its pictures are drawn at anew.
        if (pixelsPerUnit != PixelsPerUnit) _drawnScales.Clear();
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The scene just built asks for its pictures now, so they are read while its first frame is updated.</summary>
    public void SceneLoaded(World world)
    {
        TakeCameraScale(world);
        AskForPictures(world);
    }

    /// <summary>A new scene asks for every atlas its objects hold, hidden ones too (the hint, the effects), while it is still under black.</summary>
    private void SceneCameIn(World world)
    {
        _scene = world.ActiveScene;
        _sceneSince = Now;
        _sceneShown = false;
        _heldByScene.Clear();
        AskForPictures(world);
        // The scene left does not come back at once (the menu, which does, keeps its own): its
        // atlases go now rather than after some seconds, while the new scene's are being read.
        ReleaseIdleAtlases(0);
    }

    private void AskForPictures(World world)
    {
        // The pictures shown first, so the scene can be shown before the hidden ones are ready.
        foreach (var shown in new[] { true, false })
            foreach (var obj in world.AllObjects())
            {
                if (obj.ActiveInHierarchy != shown) continue;
                foreach (var sprite in obj.GetComponents<Sprite>())
                {
                    if (sprite.CurrentElement is not { } element) continue;
                    _heldByScene.Add(element.Atlas);
                    var scale = obj.Transform.LossyScale;
                    // Asked for, not kept: a hidden one (a settings window) is kept only once drawn.
                    TextureFor(element.Atlas, MathF.Min(1, MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))), keep: false);
                }
            }
    }

    /// <summary>Until a frame of the new scene had all its pictures, it is covered in black (for a few seconds at most).</summary>
    private void CoverWhileUnready(World world)
    {
        if (_sceneShown) return;
        if (_pictureMissing && Now - _sceneSince < LongestBlackSeconds)
        {
            var (w, h) = (world.Device.ScreenWidth, world.Device.ScreenHeight);
            QuadBatch.Solid(new(0, 0), new(0, h), new(w, h), new(w, 0), Raylib_cs.Color.Black);
            return;
        }
        _sceneShown = true;
        Log.Info($"Window: scene {_scene?.Name} drawn with its pictures, {(Now - _sceneSince) * 1000:0} ms after it came in");
    }

    // Scenes come and go; the atlases only they drew should not stay in memory.
    private void ReleaseIdleAtlases(double idleSeconds)
    {
        _lastRelease = Now;
        List<Atlas>? idle = null;
        foreach (var (atlas, texture) in _atlases)
            if (!(_kept.Contains(atlas) && !texture.InDiskCache) && !_heldByScene.Contains(atlas) && Now - texture.LastUsed >= idleSeconds) (idle ??= []).Add(atlas);
        if (idle is null) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var atlas in idle)
        {
            _atlases[atlas].Dispose();
            _atlases.Remove(atlas);
            _builtFor.Remove(atlas);
        }
    }

    /// <summary>Starts making an atlas ready on a worker thread.</summary>
    private void StartBuild(Atlas atlas, float pixelsPerUnit)
    {
        var cache = _diskCache;
        _pending[atlas] = Task.Run(async () =>
        {
            await Builders.WaitAsync().ConfigureAwait(false);
            try
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                var texture = AtlasTexture.Build(atlas, pixelsPerUnit, cache);
                texture.BuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                return texture;
            }
            finally { Builders.Release(); }
        });
    }

    /// <summary>Takes the atlases made ready since the last frame and uploads a band of their pixels (on the main thread, which holds the GL context).</summary>
    private void InstallFinished()
    {
        if (_pending.Count > 0)
        {
            List<Atlas>? done = null;
            foreach (var (atlas, task) in _pending)
                if (task.IsCompleted) (done ??= []).Add(atlas);
            if (done is not null)
                foreach (var atlas in done) TakeBuilt(atlas);
        }
        if (_uploading.Count == 0) return;
        // The first frame has no drawing before it: it counts from here.
        var frameStart = _lastDrawEnded != 0 ? _lastDrawEnded : System.Diagnostics.Stopwatch.GetTimestamp();
        var workStart = frameStart + _presentTicks;
        var drawMilliseconds = _lastDrawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        bool TimeLeft() =>
            System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalMilliseconds < UploadMillisecondsPerFrame
            && System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds + drawMilliseconds < LongestUploadFrameMilliseconds;
        List<Atlas>? up = null;
        foreach (var (atlas, made) in _uploading)
        {
            do made.UploadRows(UploadBandBytes);
            while (!made.Uploaded && TimeLeft());
            if (!made.Uploaded) break;
            (up ??= []).Add(atlas);
            if (!TimeLeft()) break;
        }
        if (up is not null)
            foreach (var atlas in up) PutInPlace(atlas);
    }

    /// <summary>Waits for the atlas's build and upload (when one runs) and puts its texture in place.</summary>
    private AtlasTexture? Install(Atlas atlas)
    {
        TakeBuilt(atlas);
        if (_uploading.TryGetValue(atlas, out var made))
        {
            made.UploadRows(long.MaxValue);
            PutInPlace(atlas);
        }
        return _atlases.GetValueOrDefault(atlas);
    }

    /// <summary>Waits for the atlas's build when one runs and queues its pixels for upload (unless the texture there is as good).</summary>
    private void TakeBuilt(Atlas atlas)
    {
        if (!_pending.Remove(atlas, out var task)) return;
        AtlasTexture made;
        try { made = task.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            _failed.Add(atlas);
            Log.Error($"Atlas {atlas.ResourcePath} cannot be made ready; its pictures draw nothing: {e}");
            return;
        }
        // Only a better scale replaces what is there (a shrunk-to-fit atlas stays).
        if (_atlases.TryGetValue(atlas, out var built) && MathF.Abs(made.PixelsPerUnit - built.PixelsPerUnit) < 0.01f * built.PixelsPerUnit)
        {
            made.Dispose();
            return;
        }
        _uploading[atlas] = made;
    }

    /// <summary>An uploaded atlas takes the place of the one drawn until now.</summary>
    private void PutInPlace(Atlas atlas)
    {
        _uploading.Remove(atlas, out var made);
        var source = made!.FromCache ? "from the cache" : $"rasterized in {made.BuildMilliseconds:0} ms";
        made.LastUsed = Now;
        if (_atlases.TryGetValue(atlas, out var built))
        {
            Rlgl.DrawRenderBatchActive();
            built.Dispose();
            _atlases[atlas] = made;
            Log.Info($"Atlas {atlas.ResourcePath}: rasterized again for the size it is drawn at, {made.Width}x{made.Height} at {made.PixelsPerUnit:0.#} px per unit ({source})");
            return;
        }
        _atlases[atlas] = made;
        Log.Info($"Atlas {atlas.ResourcePath}: {atlas.ElementCount} elements in one {made.Width}x{made.Height} texture at {made.PixelsPerUnit:0.#} px per unit ({source})");
    }

    /// <summary>World to window pixels (y down) for one camera: x' = a.X * x + b.X, y' = a.Y * y + b.Y.</summary>
    private readonly record struct Projection(Vector2 A, Vector2 B, float ScreenHeight)
    {
        public Vector2 Apply(Vector3 w) => new(A.X * w.X + B.X, A.Y * w.Y + B.Y);

        public static Projection Of(Camera camera, float screenHeight)
        {
            var r = camera.PixelRect;
            var c = camera.Transform.Position;
            var ax = r.Width / (2 * camera.HalfWidth);
            var ay = r.Height / (2 * camera.HalfHeight);
            // Bottom-up screen y, then flipped for the window.
            var bx = r.X + r.Width / 2 - ax * c.X;
            var byUp = r.Y + r.Height / 2 - ay * c.Y;
            return new Projection(new Vector2(ax, -ay), new Vector2(bx, screenHeight - byUp), screenHeight);
        }

        /// <summary>A world rectangle as a window pixel rectangle (x, y of the top left, y down).</summary>
        public (int X, int Y, int W, int H) PixelRect(Rect world)
        {
            var a = Apply(new Vector3(world.X, world.YMax, 0));
            var b = Apply(new Vector3(world.XMax, world.Y, 0));
            var x0 = (int)MathF.Round(MathF.Min(a.X, b.X));
            var y0 = (int)MathF.Round(MathF.Min(a.Y, b.Y));
            var x1 = (int)MathF.Round(MathF.Max(a.X, b.X));
            var y1 = (int)MathF.Round(MathF.Max(a.Y, b.Y));
            return (x0, y0, x1 - x0, y1 - y0);
        }
    }

    private void DrawCamera(World world, Camera camera, bool first)
    {
        var screenHeight = world.Device.ScreenHeight;
        var view = camera.PixelRect;
        if (view.Width <= 0 || view.Height <= 0 || camera.OrthographicSize <= 0) return;
        var p = Projection.Of(camera, screenHeight);
        var fullScreen = view.X <= 0 && view.Y <= 0 && view.XMax >= world.Device.ScreenWidth && view.YMax >= screenHeight;
        var viewClip = ((int)view.X, (int)(screenHeight - view.YMax), (int)view.Width, (int)view.Height);
        if (!fullScreen) QuadBatch.Clip(viewClip.Item1, viewClip.Item2, viewClip.Item3, viewClip.Item4, (int)screenHeight);
        if (camera.ClearsScreen && !first)
            QuadBatch.Solid(new(view.X, screenHeight - view.YMax), new(view.X, screenHeight - view.Y), new(view.XMax, screenHeight - view.Y), new(view.XMax, screenHeight - view.YMax), QuadBatch.Premultiply(camera.Background));

        _drawList.Build(world, camera);
        var clipped = false;
        Rect currentClip = default;
        foreach (ref readonly var item in _drawList.AsSpan())
        {
            if (item.Clipped != clipped || (item.Clipped && item.ClipRect != currentClip))
            {
                if (item.Clipped)
                {
                    var r = p.PixelRect(item.ClipRect);
                    if (!fullScreen) r = Intersect(r, viewClip);
                    QuadBatch.Clip(r.X, r.Y, r.W, r.H, (int)screenHeight);
                }
                else if (fullScreen) QuadBatch.NoClip();
                else QuadBatch.Clip(viewClip.Item1, viewClip.Item2, viewClip.Item3, viewClip.Item4, (int)screenHeight);
                clipped = item.Clipped;
                currentClip = item.ClipRect;
            }
            switch (item.Kind)
            {
                case DrawKind.Sprite: DrawSprite(item, p); break;
                case DrawKind.Quad: DrawSolid(item, p); break;
                case DrawKind.Text: DrawWorldText(item, p); break;
            }
        }
        if (clipped || !fullScreen) QuadBatch.NoClip();
    }

    private static (int X, int Y, int W, int H) Intersect((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.W, b.X + b.W);
        var y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Corners(in DrawItem item, in Projection p, out Vector2 tl, out Vector2 bl, out Vector2 br, out Vector2 tr)
    {
        ref readonly var m = ref item.QuadToWorld;
        tl = p.Apply(Vector3.Transform(new Vector3(0, 1, 0), m));
        bl = p.Apply(Vector3.Transform(new Vector3(0, 0, 0), m));
        br = p.Apply(Vector3.Transform(new Vector3(1, 0, 0), m));
        tr = p.Apply(Vector3.Transform(new Vector3(1, 1, 0), m));
    }

    private void DrawSprite(in DrawItem item, in Projection p)
    {
        if (item.Element is not { } element) return;
        var atlas = TextureFor(element.Atlas, DrawnScaleOf(item, element));
        if (atlas is null) { _pictureMissing |= !_failed.Contains(element.Atlas); return; }
        if (!atlas.HasPixels(element)) return;
        var (uvTl, uvBr) = atlas.UvOf(element);
        Corners(item, p, out var tl, out var bl, out var br, out var tr);
        QuadBatch.Quad(atlas.TextureId, tl, bl, br, tr, uvTl, uvBr, QuadBatch.Premultiply(item.Color));
    }

    private static void DrawSolid(in DrawItem item, in Projection p)
    {
        Corners(item, p, out var tl, out var bl, out var br, out var tr);
        QuadBatch.Solid(tl, bl, br, tr, QuadBatch.Premultiply(item.Color));
    }

    private void DrawWorldText(in DrawItem item, in Projection p)
    {
        if (item.Text is not { } text) return;
        var origin = p.Apply(item.ObjectToWorld.Translation);
        var scale = new Vector3(item.ObjectToWorld.M21, item.ObjectToWorld.M22, item.ObjectToWorld.M23).Length();
        var size = text.FontSize * scale * MathF.Abs(p.A.Y);
        if (size < 1) return;
        var lines = text.Text.Split('\n');
        var top = origin.Y - lines.Length * size / 2;
        var tint = QuadBatch.Premultiply(item.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = Fonts.MeasureLine(lines[i], size);
            var x = text.Alignment switch { TextAlignment.Left => origin.X, TextAlignment.Right => origin.X - width, _ => origin.X - width / 2 };
            Fonts.DrawLine(lines[i], new Vector2(x, top + i * size), size, tint);
        }
    }

    /// <summary>The texture that draws an atlas at this frame's scale (made ready now, waiting for it, if it was not yet).</summary>
    public AtlasTexture? AtlasTextureFor(Atlas atlas) => TextureFor(atlas) ?? Install(atlas);

    /// <summary>How much smaller than its own size a picture is drawn: 1 at full size or larger, 0 when flat.</summary>
    private static float DrawnScaleOf(in DrawItem item, AtlasElement element)
    {
        ref readonly var m = ref item.QuadToWorld;
        var across = element.Size.X > 0 ? new Vector2(m.M11, m.M12).Length() / element.Size.X : 0;
        var up = element.Size.Y > 0 ? new Vector2(m.M21, m.M22).Length() / element.Size.Y : 0;
        return MathF.Min(1, MathF.Max(across, up));
    }

    /// <summary>The largest scale an atlas was drawn at under this camera scale, and the frames since it last grew.</summary>
    private sealed class DrawnScale(float scale)
    {
        public float Scale = scale;
        public int SteadyFrames;
    }

    private AtlasTexture? TextureFor(Atlas atlas) => TextureFor(atlas, 0);

    /// <summary>
    /// The atlas's texture at the wanted resolution, or null while it is first made ready: asked
    /// for at first use, made again once the window settled at another scale or its pictures
    /// settled at a larger one (the old texture draws meanwhile). A picture popping in from
    /// nothing is not taken at its first tiny size.
    /// </summary>
    private AtlasTexture? TextureFor(Atlas atlas, float drawnScale, bool keep = true)
    {
        if (_drawnScales.TryGetValue(atlas, out var drawn))
        {
            if (drawnScale > drawn.Scale * 1.02f) { drawn.Scale = drawnScale; drawn.SteadyFrames = 0; }
        }
        else if (drawnScale >= 0.001f)
            _drawnScales[atlas] = drawn = new DrawnScale(drawnScale);
        var wanted = PixelsPerUnit * (drawn?.Scale ?? 1);
        if (_keptSceneActive && keep) _kept.Add(atlas);
        if (_atlases.TryGetValue(atlas, out var built))
        {
            built.LastUsed = Now;
            if (Busy(atlas)) return built;
            var off = MathF.Abs(_builtFor[atlas] / wanted - 1);
            if (off < 0.02f || _steadyFrames < SettleFrames || (drawn is not null && drawn.SteadyFrames < SettleFrames)) return built;
            _builtFor[atlas] = wanted;
            StartBuild(atlas, wanted);
            return built;
        }
        if (!Busy(atlas) && !_failed.Contains(atlas))
        {
            _builtFor[atlas] = wanted;
            StartBuild(atlas, wanted);
        }
        return null;
    }

    /// <summary>Whether a sprite's picture has opacity at a picture coordinate ((0,0) bottom left); an atlas not ready yet is waited for.</summary>
    public float AlphaAt(AtlasElement element, Vector2 uv) => AtlasTextureFor(element.Atlas)?.AlphaAt(element, uv) ?? 0f;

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
        return ok;
    }

    public void Dispose()
    {
        // A quit does not wait for atlases still being made; their pixels are freed when they are done (no texture was made yet).
        foreach (var task in _pending.Values)
            task.ContinueWith(t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        _pending.Clear();
        foreach (var t in _uploading.Values) t.Dispose();
        _uploading.Clear();
        foreach (var t in _atlases.Values) t.Dispose();
        _atlases.Clear();
        _builtFor.Clear();
        Fonts.Dispose();
    }
}
