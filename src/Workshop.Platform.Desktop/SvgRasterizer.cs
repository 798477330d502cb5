/*
 * Parses SVG, from a file or from the text an atlas element supplies, into an SKPicture, and draws
 * that picture stretched into a canvas or a new pixel image. Both loaders hand out only pictures
 * of positive width and height, because DrawInto divides by them. Missing or malformed input gives
 * null, so callers must check before drawing. No state is kept between calls, and RasterizeFile
 * disposes the picture it loads.
 */
using SkiaSharp;
using Svg.Skia;

namespace Workshop.Platform.Desktop;

/// <summary>Turns an SVG file into pixels at the size the screen needs.</summary>
public static class SvgRasterizer
{
    /// <summary>The picture's own size in SVG units, or null when the file cannot be read.</summary>
    public static SKPicture? LoadPicture(string file)
    {
        try
        {
            var svg = new SKSvg();
            using var stream = File.OpenRead(file);
            var picture = svg.Load(stream);
            if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                Log.Warning($"SVG {file} has no picture or no size; its sprite draws nothing.");
                return null;
            }
            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"SVG {file} cannot be read ({e.Message}); its sprite draws nothing.");
            return null;
        }
    }

    /// <summary>An atlas element's picture: its SVG file's, or the gap drawn from that file's outline.</summary>
    public static SKPicture? LoadPicture(AtlasElement element)
    {
        if (!element.DrawnAsGap) return LoadPicture(element.SvgFile);
        if (element.ReadSvg() is not { } svgText)
        {
            Log.Warning($"SVG {element.SvgFile} marks no usable outline for the gap {element}; it draws nothing.");
            return null;
        }
        try
        {
            var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            var picture = svg.Load(stream);
            // An empty picture gives null without a log entry here; only a missing outline or a
            // parse failure is logged.
            return picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0 ? null : picture;
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"The gap {element} drawn from {element.SvgFile} cannot be read ({e.Message}); it draws nothing.");
            return null;
        }
    }

    /// <summary>Draws the picture stretched over a rectangle of a canvas, and nothing outside it.</summary>
    public static void DrawInto(SKCanvas canvas, SKPicture picture, SKRect target)
    {
        var bounds = picture.CullRect;
        canvas.Save();
        // The clip comes before the transforms, so target is still in the caller's canvas
        // coordinates.
        canvas.ClipRect(target);
        // Points pass through these calls in reverse: the picture's corner goes to zero, then
        // scales, then moves to the target. With bounds.Left 10 and width 40, and a target at 100
        // of width 80, x = 30 becomes 20, then 40, then 140.
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / bounds.Width, target.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    /// <summary>Draws the picture stretched to width x height pixels.</summary>
    public static PixelImage Rasterize(SKPicture picture, int width, int height, bool premultiplied = true)
    {
        // A zero or negative size becomes one pixel, so the bitmap can always be given a valid
        // width and height.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
        var image = new PixelImage(width, height);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            DrawInto(canvas, picture, new SKRect(0, 0, width, height));
        }
        // Rgba8888 rows are width * 4 bytes without padding, so one copy takes the whole image,
        // top row first. It must run before the bitmap is disposed, as GetPixels points into its
        // memory.
        System.Runtime.InteropServices.Marshal.Copy(bitmap.GetPixels(), image.Pixels, 0, image.Pixels.Length);
        return image;
    }

    public static PixelImage? RasterizeFile(string file, int width, int height, bool premultiplied = true)
    {
        using var picture = LoadPicture(file);
        return picture is null ? null : Rasterize(picture, width, height, premultiplied);
    }
}
