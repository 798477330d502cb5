using SkiaSharp;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Platform.Desktop;
using Workshop.Tests.Content;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Narration;

/// <summary>
/// The caption band in the sailor invention from assets/, at the narrowest and widest screens:
/// it keeps clear of the lever and the home button, and every part of every caption, measured
/// with the committed fonts the way the window lays text out, fits its two lines.
/// </summary>
public sealed class CaptionLayoutTests : GameTest
{
    private static Rect ScreenRectOf(InventionSession s, string name)
    {
        var camera = s.World.MainCamera!;
        var rects = s.World.Find(name)!.GetComponentsInChildren<BoxCollider>().Select(c =>
        {
            var a = camera.WorldToScreenPoint(c.Bounds.Min);
            var b = camera.WorldToScreenPoint(c.Bounds.Max);
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }).ToList();
        Assert.NotEmpty(rects);
        return rects[0];
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static CaptionBand ShowIn(InventionSession s, string id)
    {
        CaptionBand.Show(id, 5f, spokenByCat: false);
        s.Game.Step();
        return s.World.Find(CaptionBand.OBJECT_NAME)!.GetComponent<CaptionBand>()!;
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_band_lies_at_the_bottom_of_the_screen_clear_of_the_lever_and_the_home_button(int width, int height)
    {
        using var s = new InventionSession("InventionSailor", width, height, beforeLoad: _ => Settings.showCaptions = true);
        var caption = ShowIn(s, "009_01");
        var band = caption.BandRect.ScreenRect;
        Assert.InRange(band.Y, 1, 20);
        Assert.True(band.X > 0 && band.XMax < width, $"the band runs from {band.X} to {band.XMax}");
        Assert.InRange(band.Center.X, width / 2f - 1, width / 2f + 1);
        Assert.False(Overlap(band, ScreenRectOf(s, "Lever")), "the band covers the lever");
        Assert.False(Overlap(band, ScreenRectOf(s, "HomeButton")), "the band covers the home button");
        // The lever stands at the same place of the play area on every screen, so the band is as wide there too, and the text full size.
        Assert.InRange(caption.BandRect.SizeDelta.X, CaptionBand.FULL_SIZE_WIDTH, CaptionBand.MAX_WIDTH);
        Assert.Equal(CaptionBand.FONT_SIZE, caption.Text.FontSize);
    }

    // The band only shows: a finger on it reaches what lies below, a part on the shelf or, in the
    // menu, the board that is swiped (which ignores touches over the interface).
    [Fact]
    public void The_band_catches_no_touch_and_a_part_under_it_is_still_placed()
    {
        using var s = new InventionSession("InventionSailor", 1024, 768, beforeLoad: _ => Settings.showCaptions = true);
        var band = ShowIn(s, "009_01").BandRect.ScreenRect;
        Assert.False(UiPointer.IsOverInterface(s.World, band.Center));
        var crank = s.Parts.Single(p => p.Object.Name == "Crank");
        var at = s.Camera.WorldToScreenPoint(InventionSession.TapPoint(crank.Object));
        Assert.True(band.Contains(new System.Numerics.Vector2(at.X, at.Y)), "the crank does not lie under the band");
        s.DropOnPlace(crank, crank);
        Assert.True(InventionSession.IsPlaced(crank));
    }

    [Fact]
    public void Every_part_of_every_caption_fits_two_lines_of_the_narrowest_band_in_every_language()
    {
        using var s = new InventionSession("InventionSailor", 1024, 768, beforeLoad: _ => Settings.showCaptions = true);
        var band = ShowIn(s, "009_01");
        var fontSize = band.Text.FontSize;
        var textWidth = band.BandRect.SizeDelta.X - 2 * CaptionBand.PADDING;
        using var measure = new FontMeasure(fontSize);
        var captions = CaptionTexts.For(s.World);
        var tooLong = new List<string>();
        foreach (var language in Enum.GetValues<Settings.Language>().Where(l => l != Settings.Language.none))
            foreach (var id in CaptionTests.VoiceIds())
                foreach (var part in CaptionBand.Parts(captions.Get(id, language)!))
                {
                    var lines = TextLayout.Lines([new RichText.Run(part, null)], measure.Width, textWidth).Count;
                    if (lines > CaptionBand.LINES) tooLong.Add($"{id}/{language}: {lines} lines: {part}");
                }
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    }

    /// <summary>Text widths from the committed fonts, each character from the first font that has it, as the window draws.</summary>
    private sealed class FontMeasure : IDisposable
    {
        private readonly SKTypeface?[] _faces;
        private readonly SKFont?[] _fonts;
        private readonly Dictionary<int, float> _advances = [];

        public FontMeasure(float size)
        {
            _faces = FontSet.FontFiles.Select(f => FontSet.OpenFace(Path.Combine(RepoFiles.Assets, "fonts", f))).ToArray();
            _fonts = _faces.Select(f => f is null ? null : new SKFont(f, size)).ToArray();
        }

        public float Width(string text)
        {
            var width = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                if (!_advances.TryGetValue(rune.Value, out var advance))
                {
                    var owner = FontSet.AssignFonts(_faces, [rune.Value])[0];
                    advance = owner < 0 ? 0 : _fonts[owner]!.MeasureText(rune.ToString());
                    _advances[rune.Value] = advance;
                }
                width += advance;
            }
            return width;
        }

        public void Dispose()
        {
            foreach (var f in _fonts) f?.Dispose();
            foreach (var f in _faces) f?.Dispose();
        }
    }
}
