using System.Numerics;
using System.Text;
using Raylib_cs;
using SkiaSharp;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The game's fonts as one: each character is drawn from the first font of the list that has it
/// (Latin and Cyrillic, then Hangul, then Chinese). Raylib builds a font texture from a list of
/// code points, so each font is loaded with exactly the characters it is first for, taken from
/// the character list the subsetting tool writes. With no usable font the built-in one draws.
/// </summary>
public sealed class FontSet : IDisposable
{
    public static readonly string[] FontFiles = ["DejaVuSans.ttf", "NanumGothic.ttf", "DroidSansFallback.ttf"];
    public const string CharacterFile = "characters.txt";
    public const int BaseSize = 64;

    private readonly List<Loaded> _fonts = [];
    private readonly Dictionary<int, int> _fontOf = [];

    private sealed record Loaded(Font Font, float BaselineShift, bool Owned);

    private FontSet() { }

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
            if (!Rune.IsControl(rune) && rune.Value is not (0x0A or 0x0D)) list.Add(rune.Value);
        return list.Distinct().ToArray();
    }

    /// <summary>Needs an open window (fonts become textures).</summary>
    public static FontSet Load(string fontFolder)
    {
        var set = new FontSet();
        int[] codepoints;
        try { codepoints = ReadCharacters(Path.Combine(fontFolder, CharacterFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font character list {Path.Combine(fontFolder, CharacterFile)} cannot be read ({e.Message}); text uses the built-in font.");
            codepoints = [];
        }
        var faces = FontFiles.Select(f => OpenFace(Path.Combine(fontFolder, f))).ToArray();
        var owner = AssignFonts(faces, codepoints);
        float? primaryBaseline = null;
        for (var f = 0; f < faces.Length; f++)
        {
            using var face = faces[f];
            if (face is null) continue;
            var mine = codepoints.Where((_, i) => owner[i] == f).ToList();
            if (f == 0 && !mine.Contains('?')) mine.Add('?');
            if (mine.Count == 0) continue;
            var file = Path.Combine(fontFolder, FontFiles[f]);
            var font = Raylib.LoadFontEx(file, BaseSize, mine.ToArray(), mine.Count);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Log.Warning($"Font {file} cannot be loaded by the renderer; its characters fall back.");
                continue;
            }
            PremultiplyFontTexture(font);
            var baseline = Baseline(face);
            primaryBaseline ??= baseline;
            var index = set._fonts.Count;
            set._fonts.Add(new Loaded(font, primaryBaseline.Value - baseline, true));
            foreach (var cp in mine) set._fontOf.TryAdd(cp, index);
        }
        if (set._fonts.Count == 0)
        {
            Log.Warning($"No font in {fontFolder} can be used; text uses the built-in font.");
            set._fonts.Add(new Loaded(Raylib.GetFontDefault(), 0, false));
        }
        return set;
    }

    private static SKTypeface? OpenFace(string file)
    {
        if (!File.Exists(file)) { Log.Warning($"Font {file} is missing; its characters fall back to the next font."); return null; }
        var face = SKTypeface.FromFile(file);
        if (face is null || face.GlyphCount == 0) Log.Warning($"Font {file} cannot be read; its characters fall back to the next font.");
        return face is { GlyphCount: > 0 } ? face : null;
    }

    // Raylib sizes a font so that ascent minus descent is the pixel size; the baseline lies at the ascent.
    private static float Baseline(SKTypeface face)
    {
        using var font = new SKFont(face, 1000);
        var m = font.Metrics;
        var height = m.Descent - m.Ascent;
        return height <= 0 ? BaseSize * 0.8f : -m.Ascent / height * BaseSize;
    }

    // Every texture of ours is premultiplied, so one blend mode serves sprites and text.
    private static unsafe void PremultiplyFontTexture(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var p = (byte*)image.Data;
            var n = image.Width * image.Height;
            for (var i = 0; i < n; i++) p[i * 2] = p[i * 2 + 1];
            Raylib.UpdateTexture(font.Texture, image.Data);
        }
        Raylib.UnloadImage(image);
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    public bool Has(int codepoint) => _fontOf.ContainsKey(codepoint);

    public float LineHeight(float size) => size * 1.2f;

    private (Loaded Font, int Glyph) Find(int codepoint)
    {
        var f = _fonts[_fontOf.TryGetValue(codepoint, out var i) ? i : 0];
        return (f, Raylib.GetGlyphIndex(f.Font, codepoint));
    }

    private unsafe float Advance(Loaded f, int glyph, float size)
    {
        var g = f.Font.Glyphs[glyph];
        var advance = g.AdvanceX != 0 ? g.AdvanceX : f.Font.Recs[glyph].Width;
        return advance * size / f.Font.BaseSize;
    }

    /// <summary>The width of one line of text at a pixel size.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var (f, g) = Find(rune.Value);
            width += Advance(f, g, size);
        }
        return width;
    }

    /// <summary>Draws one line with its top left at a pixel point (y down); returns where the next character goes.</summary>
    public float DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color premultipliedTint)
    {
        var x = topLeft.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var (f, g) = Find(rune.Value);
            if (!Rune.IsWhiteSpace(rune))
                Raylib.DrawTextCodepoint(f.Font, rune.Value, new Vector2(x, topLeft.Y + f.BaselineShift * size / BaseSize), size, premultipliedTint);
            x += Advance(f, g, size);
        }
        return x;
    }

    public void Dispose()
    {
        foreach (var f in _fonts) if (f.Owned) Raylib.UnloadFont(f.Font);
        _fonts.Clear();
    }
}
