using System.Runtime.InteropServices;
using SkiaSharp;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The glyph texture's pixels with every mipmap level after the full-size one, made off the main
/// thread so that the upload only copies (the software GL driver's own mipmap pass is slow at
/// start-up). White text, premultiplied: grey and alpha both carry the coverage, two bytes a pixel.
/// </summary>
public sealed unsafe class GlyphPixels : IDisposable
{
    private byte* _data;

    private GlyphPixels(byte* data, long byteCount, int width, int height, int levels)
    {
        _data = data;
        ByteCount = byteCount;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Mipmap levels, down to one pixel, one after the other in <see cref="Data"/>.</summary>
    public int Levels { get; }

    public long ByteCount { get; }

    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(GlyphPixels));

    /// <summary>Every level's pixels (a glyph texture is far below the 2 GiB a span can hold).</summary>
    public ReadOnlySpan<byte> Bytes => new(Data, checked((int)ByteCount));

    /// <summary>From an 8-bit coverage bitmap: each level the mean of 2x2 pixels of the one above (the last row or column repeated at an odd edge).</summary>
    public static GlyphPixels From(SKBitmap coverage)
    {
        int w = coverage.Width, h = coverage.Height;
        var levels = 1 + (int)Math.Log2(Math.Max(w, h));
        long total = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * 2;
        var data = (byte*)NativeMemory.Alloc((nuint)total);
        var source = (byte*)coverage.GetPixels();
        var rowBytes = coverage.RowBytes;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = source[y * rowBytes + x];
                var at = ((long)y * w + x) * 2;
                data[at] = data[at + 1] = c;
            }
        var above = data;
        int pw = w, ph = h;
        for (var level = 1; level < levels; level++)
        {
            var here = above + (long)pw * ph * 2;
            int lw = Math.Max(1, pw / 2), lh = Math.Max(1, ph / 2);
            for (var y = 0; y < lh; y++)
            {
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                for (var x = 0; x < lw; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    var sum = above[((long)y0 * pw + x0) * 2] + above[((long)y0 * pw + x1) * 2] + above[((long)y1 * pw + x0) * 2] + above[((long)y1 * pw + x1) * 2];
                    var at = ((long)y * lw + x) * 2;
                    here[at] = here[at + 1] = (byte)((sum + 2) / 4);
                }
            }
            above = here;
            (pw, ph) = (lw, lh);
        }
        return new GlyphPixels(data, total, w, h, levels);
    }

    public void Dispose()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
