using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Workshop.Platform.Desktop;

/// <summary>
/// One GPU texture holding every element of an atlas, rasterized from their SVGs at a number of
/// screen pixels per world unit, each element drawn straight into its place of one bitmap (or
/// read back from the disk cache). Building needs no window, so it runs off the main thread;
/// <see cref="Upload"/> then makes the texture. Keeps only a bit a pixel of opacity once the
/// colours are on the GPU (clicks look through transparent pixels), like the pixels outside the
/// managed heap: atlases come and go with every scene, and megabytes of short-lived arrays would
/// bring on full collections. Textures are premultiplied.
/// </summary>
public sealed unsafe class AtlasTexture : IDisposable
{
    public const int MaxTextureSize = 8192;
    /// <summary>No element is drawn into more pixels than this a side (a full-screen picture at 4K is about this).</summary>
    public const int MaxElementSize = 4096;

    private readonly Rectangle[] _places;
    private readonly long _opaqueWords;
    private ulong* _opaque;
    private AtlasPixels? _pixels;
    private Texture2D _texture;
    private int _rowsUploaded;

    private AtlasTexture(Atlas atlas, float pixelsPerUnit, AtlasPixels pixels, Rectangle[] places, bool fromCache)
    {
        Atlas = atlas;
        PixelsPerUnit = pixelsPerUnit;
        _pixels = pixels;
        _places = places;
        FromCache = fromCache;
        InDiskCache = fromCache;
        Width = pixels.Width;
        Height = pixels.Height;
        _opaqueWords = ((long)Width * Height + 63) / 64;
        _opaque = (ulong*)NativeMemory.AllocZeroed((nuint)(_opaqueWords * 8));
        var rgba = pixels.Data;
        var count = (long)Width * Height;
        for (long i = 0; i < count; i++)
            if (rgba[i * 4 + 3] != 0) _opaque[i >> 6] |= 1UL << (int)(i & 63);
    }

    public Atlas Atlas { get; }
    public float PixelsPerUnit { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Its pixels came from the disk cache rather than from drawing the SVGs.</summary>
    public bool FromCache { get; }

    /// <summary>The disk cache holds its pixels (read from there or stored there), so it can be had again quickly.</summary>
    public bool InDiskCache { get; private set; }

    /// <summary>How long making it ready took (for the log).</summary>
    public double BuildMilliseconds { get; set; }

    /// <summary>When it was last drawn, in seconds of the renderer's clock (atlases not drawn for a while are let go).</summary>
    public double LastUsed { get; set; }
    public uint TextureId => _texture.Id;

    /// <summary>The GPU texture (benchmarks draw it with raylib directly, to compare).</summary>
    public Texture2D Texture => _texture;

    /// <summary>Bytes it holds: the GPU texture's and the opacity bits.</summary>
    public long Bytes => (long)Width * Height * 4 + _opaqueWords * 8;

    /// <summary>The element's rectangle in the texture, in pixels.</summary>
    public Rectangle PlaceOf(AtlasElement element) => _places[element.Index];

    /// <summary>Rasterizes and packs the atlas (without a texture yet: see <see cref="Upload"/>).</summary>
    public static AtlasTexture Build(Atlas atlas, float pixelsPerUnit) => Build(atlas, pixelsPerUnit, null);

    /// <summary>Reads the atlas from the cache when it holds it at this scale; else rasterizes it and stores it there.</summary>
    public static AtlasTexture Build(Atlas atlas, float pixelsPerUnit, AtlasDiskCache? cache)
    {
        var key = cache is null ? null : AtlasDiskCache.KeyOf(atlas, pixelsPerUnit);
        if (key is not null && cache!.Load(key, atlas.ElementCount) is var (pixels, places, ppu))
            return new AtlasTexture(atlas, ppu, pixels, places, fromCache: true);
        var built = Rasterize(atlas, pixelsPerUnit);
        if (key is not null) built.InDiskCache = cache!.Store(key, built._pixels!, built._places, built.PixelsPerUnit);
        return built;
    }

    private static unsafe AtlasTexture Rasterize(Atlas atlas, float pixelsPerUnit)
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
                var pixels = new AtlasPixels(w, h);
                var places = new Rectangle[elements.Count];
                using (var bitmap = new SKBitmap())
                {
                    var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
                    bitmap.InstallPixels(info, (IntPtr)pixels.Data, info.RowBytes);
                    using var canvas = new SKCanvas(bitmap);
                    canvas.Clear(SKColors.Transparent);
                    for (var i = 0; i < elements.Count; i++)
                    {
                        if (pictures[i] is not { } picture) continue;
                        var (ew, eh) = sizes[i];
                        var (x, y) = spots[i];
                        SvgRasterizer.DrawInto(canvas, picture, new SKRect(x, y, x + ew, y + eh));
                        places[i] = new Rectangle(x, y, ew, eh);
                    }
                    canvas.Flush();
                }
                return new AtlasTexture(atlas, ppu, pixels, places, fromCache: false);
            }
        }
        finally
        {
            foreach (var p in pictures) p?.Dispose();
        }
    }

    private static (int, int) PixelSize(AtlasElement e, float ppu) =>
        (Math.Clamp((int)MathF.Ceiling(e.Size.X * ppu), 1, MaxElementSize), Math.Clamp((int)MathF.Ceiling(e.Size.Y * ppu), 1, MaxElementSize));

    /// <summary>Makes the GPU texture (needs the window's GL context) and lets go of the pixels.</summary>
    public void Upload()
    {
        if (_pixels is null) throw new InvalidOperationException("The atlas texture was uploaded already.");
        UploadRows(long.MaxValue);
    }

    /// <summary>All its pixels are on the GPU.</summary>
    public bool Uploaded => _pixels is null && _texture.Id != 0;

    /// <summary>
    /// Uploads the next band of rows, at most about this many bytes (at least one row), so that
    /// a big atlas goes up over several frames instead of stalling one; the pixels are let go
    /// once the last row is up. Gives the bytes uploaded.
    /// </summary>
    public unsafe long UploadRows(long maxBytes)
    {
        if (_pixels is null) return 0;
        var rowBytes = (long)Width * 4;
        if (_texture.Id == 0)
        {
            var id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
            _texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        var rows = (int)Math.Clamp(maxBytes / rowBytes, 1, Height - _rowsUploaded);
        Rlgl.UpdateTexture(_texture.Id, 0, _rowsUploaded, Width, rows, PixelFormat.UncompressedR8G8B8A8, _pixels.Data + _rowsUploaded * rowBytes);
        _rowsUploaded += rows;
        if (_rowsUploaded == Height)
        {
            _pixels.Dispose();
            _pixels = null;
        }
        return rows * rowBytes;
    }

    /// <summary>The element's texture coordinates: top left and bottom right, 0 to 1.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) UvOf(AtlasElement element)
    {
        var r = _places[element.Index];
        return (new Vector2(r.X / Width, r.Y / Height), new Vector2((r.X + r.Width) / Width, (r.Y + r.Height) / Height));
    }

    public bool HasPixels(AtlasElement element) =>
        element.Index >= 0 && element.Index < _places.Length && _places[element.Index].Width > 0;

    /// <summary>1 where the picture has any opacity at a picture coordinate ((0,0) the bottom left, (1,1) the top right), else 0; 0 outside.</summary>
    public float AlphaAt(AtlasElement element, Vector2 uv)
    {
        if (_opaque == null || !HasPixels(element) || uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1) return 0;
        var r = _places[element.Index];
        var x = (int)Math.Min(r.X + uv.X * r.Width, r.X + r.Width - 1);
        var y = (int)Math.Min(r.Y + (1 - uv.Y) * r.Height, r.Y + r.Height - 1);
        var i = (long)y * Width + x;
        return (_opaque[i >> 6] >> (int)(i & 63) & 1) != 0 ? 1f : 0f;
    }

    public void Dispose()
    {
        NativeMemory.Free(_opaque);
        _opaque = null;
        _pixels?.Dispose();
        _pixels = null;
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
