using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using SkiaSharp;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The game's fonts as one: each character is drawn from the first font of the list that has it
/// (Latin and Cyrillic, then Hangul, then Chinese), all glyphs in one texture. The characters are
/// the list the subsetting tool writes beside the fonts; each is rasterized once at
/// <see cref="BaseSize"/> pixels and drawn scaled (with mipmaps for small text). A character no
/// font has draws as the first font's "?". Without any usable font, raylib's built-in font draws.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly string[] FontFiles = ["DejaVuSans.ttf", "NanumGothic.ttf", "DroidSansFallback.ttf"];
    public const string CharacterFile = "characters.txt";
    public const int BaseSize = 56;
    private const int Padding = 4;

    /// <summary>A glyph's place in the texture and its metrics at <see cref="BaseSize"/>: offset of its box from the pen on the baseline (y down).</summary>
    private readonly record struct Glyph(Vector2 UvTl, Vector2 UvBr, Vector2 Offset, Vector2 Size, float Advance);

    private readonly Dictionary<int, Glyph> _glyphs = [];
    private Task<List<string>>? _rasterizing;
    private GlyphPixels? _pixels;
    private Texture2D _texture;
    private Glyph? _fallback;
    private float _ascent = BaseSize * 0.8f;

    private FontSet() { }

    /// <summary>True when the fonts failed and raylib's own font draws instead (Latin only).</summary>
    public bool UsesBuiltInFont
    {
        get
        {
            Upload();
            return _texture.Id == 0;
        }
    }

    /// <summary>Which font of the list (by index) draws each code point; -1 when none has it.</summary>
    public static int[] AssignFonts(IReadOnlyList<SKTypeface?> faces, IReadOnlyList<int> codepoints)
    {
        var fonts = faces.Select(f => f is null ? null : new SKFont(f)).ToArray();
        var result = new int[codepoints.Count];
        for (var i = 0; i < codepoints.Count; i++)
        {
            result[i] = -1;
            for (var f = 0; f < fonts.Length; f++)
                if (fonts[f] is { } font && font.GetGlyph(codepoints[i]) != 0) { result[i] = f; break; }
        }
        foreach (var f in fonts) f?.Dispose();
        return result;
    }

    public static int[] ReadCharacters(string file)
    {
        var text = File.ReadAllText(file, Encoding.UTF8);
        var list = new List<int>();
        foreach (var rune in text.EnumerateRunes())
            if (!Rune.IsControl(rune)) list.Add(rune.Value);
        return list.Distinct().ToArray();
    }

    public static SKTypeface? OpenFace(string file)
    {
        var face = OpenFace(file, out var problem);
        if (problem is not null) Log.Warning(problem);
        return face;
    }

    private static SKTypeface? OpenFace(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file)) { problem = $"Font {file} is missing; its characters fall back to the next font."; return null; }
        var face = SKTypeface.FromFile(file);
        if (face is null || face.GlyphCount == 0)
        {
            problem = $"Font {file} cannot be read; its characters fall back to the next font.";
            face?.Dispose();
            return null;
        }
        return face;
    }

    /// <summary>Rasterizes the fonts of a folder into one texture (needs an open window).</summary>
    public static FontSet Load(string fontFolder)
    {
        var set = Begin(fontFolder);
        set.Upload();
        return set;
    }

    /// <summary>
    /// Starts reading the fonts of a folder and rasterizing their glyphs on a worker thread (no
    /// window needed, so it runs while the window opens); <see cref="Upload"/> makes the texture.
    /// </summary>
    public static FontSet Begin(string fontFolder)
    {
        var set = new FontSet();
        set._rasterizing = Task.Run(() => set.Read(fontFolder));
        return set;
    }

    /// <summary>Reads the character list and the fonts and rasterizes the glyphs; gives the problems found, for the calling thread to log.</summary>
    private List<string> Read(string fontFolder)
    {
        var problems = new List<string>();
        var characterFile = Path.Combine(fontFolder, CharacterFile);
        int[] codepoints;
        try { codepoints = ReadCharacters(characterFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"Font character list {characterFile} cannot be read ({e.Message}); only ASCII is drawn.");
            codepoints = Enumerable.Range(0x20, 0x5F).ToArray();
        }
        var faces = FontFiles.Select(f =>
        {
            var face = OpenFace(Path.Combine(fontFolder, f), out var problem);
            if (problem is not null) problems.Add(problem);
            return face;
        }).ToArray();
        try
        {
            if (faces.All(f => f is null)) problems.Add($"No font in {fontFolder} can be used; text uses the built-in font.");
            else if (Rasterize(faces, codepoints) is { } problem) problems.Add(problem);
        }
        finally
        {
            foreach (var f in faces) f?.Dispose();
        }
        return problems;
    }

    /// <summary>
    /// Waits for the glyphs and makes their texture (needs the open window); the problems found
    /// meanwhile are logged here. Done at the first use of the fonts, so a first frame without
    /// text is not kept waiting for it.
    /// </summary>
    public void Upload()
    {
        if (_rasterizing is null) return;
        var problems = _rasterizing.GetAwaiter().GetResult();
        _rasterizing = null;
        foreach (var problem in problems) Log.Warning(problem);
        if (_pixels is null) return;
        Upload(_pixels);
        _pixels.Dispose();
        _pixels = null;
    }

    /// <summary>Draws every glyph into one coverage bitmap; gives the problem that left the fonts unusable, if any.</summary>
    private string? Rasterize(SKTypeface?[] faces, int[] codepoints)
    {
        if (!codepoints.Contains('?')) codepoints = [.. codepoints, '?'];
        var owner = AssignFonts(faces, codepoints);
        var fonts = faces.Select(f => f is null ? null : new SKFont(f, BaseSize) { Edging = SKFontEdging.Antialias, Subpixel = true }).ToArray();
        try
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            _ascent = -fonts.First(f => f is not null)!.Metrics.Ascent;

            // First the metrics of every glyph, then one packing, then each glyph drawn in its place.
            var glyphs = new List<(int Codepoint, SKFont Font, SKRect Bounds, float Advance)>();
            for (var i = 0; i < codepoints.Length; i++)
            {
                if (owner[i] < 0) continue;
                var font = fonts[owner[i]]!;
                var advance = font.GetGlyphWidths(char.ConvertFromUtf32(codepoints[i]), out var bounds, paint)[0];
                glyphs.Add((codepoints[i], font, bounds[0], advance));
            }
            static bool Visible(SKRect b) => b.Width > 0 && b.Height > 0;
            var sizes = glyphs.Select(g => Visible(g.Bounds) ? ((int)MathF.Ceiling(g.Bounds.Width) + 2 * Padding, (int)MathF.Ceiling(g.Bounds.Height) + 2 * Padding) : (0, 0)).ToArray();
            if (AtlasPacker.Pack(sizes, AtlasTexture.MaxTextureSize) is not var (tw, th, places))
                return $"The {glyphs.Count} characters of the fonts do not fit in one texture; text uses the built-in font.";
            var bitmap = new SKBitmap(new SKImageInfo(tw, th, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                for (var i = 0; i < glyphs.Count; i++)
                {
                    var (cp, font, b, advance) = glyphs[i];
                    if (!Visible(b)) { _glyphs[cp] = new Glyph(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, advance); continue; }
                    var (x, y) = places[i];
                    var (w, h) = sizes[i];
                    canvas.DrawText(char.ConvertFromUtf32(cp), x + Padding - b.Left, y + Padding - b.Top, SKTextAlign.Left, font, paint);
                    var tl = new Vector2((float)x / tw, (float)y / th);
                    var br = new Vector2((float)(x + w) / tw, (float)(y + h) / th);
                    _glyphs[cp] = new Glyph(tl, br, new Vector2(b.Left - Padding, b.Top - Padding), new Vector2(w, h), advance);
                }
            }
            _fallback = _glyphs.TryGetValue('?', out var q) ? q : null;
            _pixels = GlyphPixels.From(bitmap);
            bitmap.Dispose();
            return null;
        }
        finally
        {
            foreach (var f in fonts) f?.Dispose();
        }
    }

    private unsafe void Upload(GlyphPixels pixels)
    {
        var image = new Image { Data = pixels.Data, Width = pixels.Width, Height = pixels.Height, Mipmaps = pixels.Levels, Format = PixelFormat.UncompressedGrayAlpha };
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public int GlyphCount
    {
        get
        {
            Upload();
            return _glyphs.Count;
        }
    }

    public bool Has(int codepoint)
    {
        Upload();
        return _glyphs.ContainsKey(codepoint);
    }

    private Glyph? Find(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;

    /// <summary>The width of one line of text at a pixel size.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        if (UsesBuiltInFont) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), line.ToString(), size, size / 10).X;
        var width = 0f;
        var scale = size / BaseSize;
        foreach (var rune in line.EnumerateRunes()) width += (Find(rune.Value)?.Advance ?? 0) * scale;
        return width;
    }

    /// <summary>Draws one line with the top of its line box at a pixel point (y down); returns the pen's x after it.</summary>
    public float DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color premultipliedTint)
    {
        if (UsesBuiltInFont)
        {
            var s = line.ToString();
            Raylib.DrawTextEx(Raylib.GetFontDefault(), s, topLeft, size, size / 10, premultipliedTint);
            return topLeft.X + Raylib.MeasureTextEx(Raylib.GetFontDefault(), s, size, size / 10).X;
        }
        var scale = size / BaseSize;
        var x = topLeft.X;
        var baseline = topLeft.Y + _ascent * scale;
        foreach (var rune in line.EnumerateRunes())
        {
            if (Find(rune.Value) is not { } g) continue;
            if (g.Size.X > 0)
            {
                var p = new Vector2(x, baseline) + g.Offset * scale;
                var q = p + g.Size * scale;
                QuadBatch.Quad(_texture.Id, p, new Vector2(p.X, q.Y), q, new Vector2(q.X, p.Y), g.UvTl, g.UvBr, premultipliedTint);
            }
            x += g.Advance * scale;
        }
        return x;
    }

    public void Dispose()
    {
        var drawing = _rasterizing;
        _rasterizing = null;
        // Never used: glyphs still being drawn are let go once they are.
        if (drawing is { IsCompleted: false }) drawing.ContinueWith(_ => _pixels?.Dispose());
        else
        {
            _pixels?.Dispose();
            _pixels = null;
        }
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
