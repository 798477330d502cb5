using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Workshop.Platform.Desktop;

/// <summary>
/// One GPU texture holding every element of an atlas, rasterized from their SVGs at a number of
/// screen pixels per world unit, each element drawn straight into its place of one bitmap. Keeps
/// only each pixel's opacity once the colours are on the GPU (clicks look through transparent
/// pixels). Textures are premultiplied.
/// </summary>
public sealed class AtlasTexture : IDisposable
{
    public const int MaxTextureSize = 8192;
    /// <summary>No element is drawn into more pixels than this a side (a full-screen picture at 4K is about this).</summary>
    public const int MaxElementSize = 4096;

    private readonly Rectangle[] _places;
    private readonly byte[] _alpha;
    private SKBitmap? _bitmap;
    private Texture2D _texture;

    private unsafe AtlasTexture(Atlas atlas, float pixelsPerUnit, SKBitmap bitmap, Rectangle[] places)
    {
        Atlas = atlas;
        PixelsPerUnit = pixelsPerUnit;
        _bitmap = bitmap;
        _places = places;
        Width = bitmap.Width;
        Height = bitmap.Height;
        _alpha = new byte[Width * Height];
        var rgba = (byte*)bitmap.GetPixels();
        for (var i = 0; i < _alpha.Length; i++) _alpha[i] = rgba[i * 4 + 3];
    }

    public Atlas Atlas { get; }
    public float PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The frame it was last drawn in (the renderer lets go of atlases no longer drawn).</summary>
    public long LastUsedFrame { get; set; }
    public uint TextureId => _texture.Id;

    /// <summary>The GPU texture (benchmarks draw it with raylib directly, to compare).</summary>
    public Texture2D Texture => _texture;

    /// <summary>The element's rectangle in the texture, in pixels.</summary>
    public Rectangle PlaceOf(AtlasElement element) => _places[element.Index];

    /// <summary>Rasterizes and packs the atlas (without a texture yet: see <see cref="Upload"/>).</summary>
    public static AtlasTexture Build(Atlas atlas, float pixelsPerUnit)
    {
        var elements = atlas.Elements;
        var pictures = new SKPicture?[elements.Count];
        try
        {
            for (var i = 0; i < elements.Count; i++)
                pictures[i] = elements[i].HasArt ? SvgRasterizer.LoadPicture(elements[i]) : null;
            // Shrink the scale until everything fits in one texture.
            for (var ppu = pixelsPerUnit; ; ppu *= 0.75f)
            {
                var sizes = new (int, int)[elements.Count];
                for (var i = 0; i < elements.Count; i++) sizes[i] = pictures[i] is null ? (0, 0) : PixelSize(elements[i], ppu);
                if (AtlasPacker.Pack(sizes, MaxTextureSize) is not var (w, h, spots)) continue;
                var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
                var places = new Rectangle[elements.Count];
                using (var canvas = new SKCanvas(bitmap))
                {
                    canvas.Clear(SKColors.Transparent);
                    for (var i = 0; i < elements.Count; i++)
                    {
                        if (pictures[i] is not { } picture) continue;
                        var (ew, eh) = sizes[i];
                        var (x, y) = spots[i];
                        SvgRasterizer.DrawInto(canvas, picture, new SKRect(x, y, x + ew, y + eh));
                        places[i] = new Rectangle(x, y, ew, eh);
                    }
                }
                return new AtlasTexture(atlas, ppu, bitmap, places);
            }
        }
        finally
        {
            foreach (var p in pictures) p?.Dispose();
        }
    }

    private static (int, int) PixelSize(AtlasElement e, float ppu) =>
        (Math.Clamp((int)MathF.Ceiling(e.Size.X * ppu), 1, MaxElementSize), Math.Clamp((int)MathF.Ceiling(e.Size.Y * ppu), 1, MaxElementSize));

    /// <summary>Makes the GPU texture (needs the window's GL context) and lets go of the bitmap.</summary>
    public unsafe void Upload()
    {
        if (_bitmap is null) throw new InvalidOperationException("The atlas texture was uploaded already.");
        var image = new Image { Data = (void*)_bitmap.GetPixels(), Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _texture = Raylib.LoadTextureFromImage(image);
        _bitmap.Dispose();
        _bitmap = null;
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>The element's texture coordinates: top left and bottom right, 0 to 1.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) UvOf(AtlasElement element)
    {
        var r = _places[element.Index];
        return (new Vector2(r.X / Width, r.Y / Height), new Vector2((r.X + r.Width) / Width, (r.Y + r.Height) / Height));
    }

    public bool HasPixels(AtlasElement element) =>
        element.Index >= 0 && element.Index < _places.Length && _places[element.Index].Width > 0;

    /// <summary>Opacity (0 to 1) at a picture coordinate, (0,0) the bottom left and (1,1) the top right; 0 outside.</summary>
    public float AlphaAt(AtlasElement element, Vector2 uv)
    {
        if (!HasPixels(element) || uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1) return 0;
        var r = _places[element.Index];
        var x = (int)Math.Min(r.X + uv.X * r.Width, r.X + r.Width - 1);
        var y = (int)Math.Min(r.Y + (1 - uv.Y) * r.Height, r.Y + r.Height - 1);
        return _alpha[y * Width + x] / 255f;
    }

    public void Dispose()
    {
        _bitmap?.Dispose();
        _bitmap = null;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
