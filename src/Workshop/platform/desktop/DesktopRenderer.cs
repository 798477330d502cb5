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
/// </summary>
public sealed class DesktopRenderer : IRenderer, ISpriteAlphaSource, IDisposable
{
    /// <summary>Frames the window size must stay still before atlases are rasterized anew.</summary>
    private const int SettleFrames = 6;

    /// <summary>An atlas not drawn for this many frames (about ten seconds) gives back its texture; it is rasterized again when needed.</summary>
    private const int IdleFramesBeforeRelease = 600;

    private readonly DesktopWindow _window;
    private readonly List<string> _pendingShots = [];
    private readonly Dictionary<Atlas, AtlasTexture> _atlases = [];
    private readonly Dictionary<Atlas, float> _builtFor = [];
    private readonly Dictionary<Atlas, DrawnScale> _drawnScales = [];
    private readonly List<Camera> _cameras = [];
    private readonly DrawList _drawList = new();
    private readonly InterfaceDrawer _interface;
    private bool _frameDrawn;
    private bool _backBufferHoldsFrame;
    private Vector2 _lastSize;
    private int _steadyFrames;

    public DesktopRenderer(DesktopWindow window, FontSet fonts)
    {
        _window = window;
        Fonts = fonts;
        _interface = new InterfaceDrawer(fonts, TextureFor);
    }

    public FontSet Fonts { get; }
    public long FramesDrawn { get; private set; }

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

    public void Draw(World world)
    {
        var size = _window.Size;
        _steadyFrames = size == _lastSize ? _steadyFrames + 1 : 0;
        _lastSize = size;
        DrawList.CamerasInDrawOrder(world, _cameras);
        var main = world.MainCamera ?? (_cameras.Count > 0 ? _cameras[0] : null);
        if (main is not null && main.OrthographicSize > 0)
        {
            var pixelsPerUnit = main.PixelRect.Height / (2 * main.OrthographicSize);
            // Another camera scale (a new scene) learns the scales its pictures are drawn at anew.
            if (pixelsPerUnit != PixelsPerUnit) _drawnScales.Clear();
            PixelsPerUnit = pixelsPerUnit;
        }
        foreach (var drawn in _drawnScales.Values) drawn.SteadyFrames++;

        Raylib.BeginDrawing();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // a mirrored picture turns its quad over
        Raylib.ClearBackground(_cameras.Count > 0 ? QuadBatch.Premultiply(_cameras[0].Background) : Raylib_cs.Color.Black);
        for (var i = 0; i < _cameras.Count; i++) DrawCamera(world, _cameras[i], i == 0);
        _interface.Draw(world);
        AfterDraw?.Invoke();
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        _frameDrawn = true;
        _backBufferHoldsFrame = true;
        if (FramesDrawn == 0) Log.Info($"Window: first frame drawn, {size.X}x{size.Y}");
        FramesDrawn++;
        foreach (var file in _pendingShots) WriteScreen(file);
        _pendingShots.Clear();
        if (FramesDrawn % 60 == 0) ReleaseIdleAtlases();
    }

    // Scenes come and go; the atlases only they drew should not stay in memory.
    private void ReleaseIdleAtlases()
    {
        List<Atlas>? idle = null;
        foreach (var (atlas, texture) in _atlases)
            if (FramesDrawn - texture.LastUsedFrame > IdleFramesBeforeRelease) (idle ??= []).Add(atlas);
        if (idle is null) return;
        foreach (var atlas in idle)
        {
            _atlases[atlas].Dispose();
            _atlases.Remove(atlas);
        }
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
        if (atlas is null || !atlas.HasPixels(element)) return;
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

    /// <summary>The texture that draws an atlas at this frame's scale (rasterized now if it was not yet).</summary>
    public AtlasTexture? AtlasTextureFor(Atlas atlas) => TextureFor(atlas);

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
    /// The atlas's texture at the wanted resolution: built at first use, rebuilt once the window
    /// settled at another scale or its pictures settled at a larger one. A picture popping in
    /// from nothing is not taken at its first tiny size.
    /// </summary>
    private AtlasTexture? TextureFor(Atlas atlas, float drawnScale)
    {
        if (_drawnScales.TryGetValue(atlas, out var drawn))
        {
            if (drawnScale > drawn.Scale * 1.02f) { drawn.Scale = drawnScale; drawn.SteadyFrames = 0; }
        }
        else if (drawnScale >= 0.001f)
            _drawnScales[atlas] = drawn = new DrawnScale(drawnScale);
        var wanted = PixelsPerUnit * (drawn?.Scale ?? 1);
        if (_atlases.TryGetValue(atlas, out var built))
        {
            built.LastUsedFrame = FramesDrawn;
            var off = MathF.Abs(_builtFor[atlas] / wanted - 1);
            if (off < 0.02f || _steadyFrames < SettleFrames || (drawn is not null && drawn.SteadyFrames < SettleFrames)) return built;
            // Only rebuild when a better scale is possible (a shrunk-to-fit atlas stays).
            _builtFor[atlas] = wanted;
            var again = AtlasTexture.Build(atlas, wanted);
            if (MathF.Abs(again.PixelsPerUnit - built.PixelsPerUnit) < 0.01f * built.PixelsPerUnit) { again.Dispose(); return built; }
            Rlgl.DrawRenderBatchActive();
            built.Dispose();
            again.Upload();
            again.LastUsedFrame = FramesDrawn;
            _atlases[atlas] = again;
            Log.Info($"Atlas {atlas.ResourcePath}: rasterized again for the size it is drawn at, {again.Width}x{again.Height} at {again.PixelsPerUnit:0.#} px per unit");
            return again;
        }
        var texture = AtlasTexture.Build(atlas, wanted);
        texture.Upload();
        _atlases[atlas] = texture;
        _builtFor[atlas] = wanted;
        Log.Info($"Atlas {atlas.ResourcePath}: {atlas.ElementCount} elements in one {texture.Width}x{texture.Height} texture at {texture.PixelsPerUnit:0.#} px per unit");
        return texture;
    }

    /// <summary>Opacity of a sprite's picture at a picture coordinate ((0,0) bottom left); an atlas not drawn yet is rasterized now.</summary>
    public float AlphaAt(AtlasElement element, Vector2 uv) => TextureFor(element.Atlas)?.AlphaAt(element, uv) ?? 0f;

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
        foreach (var t in _atlases.Values) t.Dispose();
        _atlases.Clear();
        _builtFor.Clear();
        Fonts.Dispose();
    }
}
