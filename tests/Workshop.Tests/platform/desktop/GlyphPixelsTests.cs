using System.Runtime.InteropServices;
using SkiaSharp;
using Workshop.Platform.Desktop;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>The glyph texture's mipmap chain, made on the CPU: each level where the driver looks for it, the mean of the level above.</summary>
public sealed class GlyphPixelsTests
{
    // A coverage bitmap given row by row; the grey-alpha pairs of every level, one level a row.
    public static TheoryData<int, int, byte[], byte[][]> Chains => new()
    {
        // 4x2: levels 4x2, 2x1, 1x1.
        { 4, 2, [0, 40, 80, 120, 200, 240, 255, 255], [[0, 40, 80, 120, 200, 240, 255, 255], [120, 178], [149]] },
        // 3x1, odd: the last column is repeated, so the second level's pixel is the mean of columns 0 and 1 only.
        { 3, 1, [10, 30, 255], [[10, 30, 255], [20]] },
        { 1, 1, [77], [[77]] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Every_level_follows_the_one_above_it_with_grey_and_alpha_alike(int width, int height, byte[] coverage, byte[][] levels)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        for (var y = 0; y < height; y++) Marshal.Copy(coverage, y * width, bitmap.GetPixels() + y * bitmap.RowBytes, width);

        using var pixels = GlyphPixels.From(bitmap);

        Assert.Equal((width, height, levels.Length), (pixels.Width, pixels.Height, pixels.Levels));
        Assert.Equal(levels.SelectMany(level => level).SelectMany(c => new[] { c, c }), pixels.Bytes.ToArray());
    }
}
