/*
 * Walks canvases, objects and components on every Draw and turns enabled images and texts into
 * quads or font draws. Nothing here sorts by depth, so the order of the loops decides what covers
 * what. Draw hands each graphic a box already flipped to y-down pixels; DrawImage and DrawText fit
 * their content into it and keep nothing between calls.
 */
using System.Numerics;

namespace Workshop.Platform.Desktop;

/// <summary>Draws the interface canvases over the cameras: images and texts in hierarchy order.</summary>
internal sealed class InterfaceDrawer
{
    private readonly FontSet _fonts;
    private readonly Func<Atlas, AtlasTexture?> _textureFor;

    public InterfaceDrawer(FontSet fonts, Func<Atlas, AtlasTexture?> textureFor)
    {
        _fonts = fonts;
        _textureFor = textureFor;
    }

    public void Draw(World world)
    {
        var screenHeight = world.Device.ScreenHeight;
        foreach (var canvas in UiCanvas.InDrawOrder(world))
        {
            var scale = canvas.Scale;
            foreach (var obj in canvas.ObjectsInDrawOrder())
            {
                foreach (var c in obj.Components)
                {
                    if (c is not UiGraphic { Enabled: true } g || g.Rect is not { } rect) continue;
                    var r = rect.ScreenRect;
                    // The rect counts y from the bottom, so its top edge is YMax: on a 1080-pixel
                    // screen a rect from 100 to 150 starts at 930.
                    var box = new Rect(r.X, screenHeight - r.YMax, r.Width, r.Height); // y down
                    if (g is UiImage image) DrawImage(image, box);
                    else if (g is UiText text) DrawText(text, box, scale);
                }
            }
        }
    }

    private void DrawImage(UiImage image, Rect box)
    {
        var color = QuadBatch.Premultiply(image.DrawColor);
        if (color.A == 0) return;
        if (image.CurrentElement is not { } element)
        {
            // A flat fill only when no element was set at all; an element that is set but has no
            // current one draws nothing.
            if (image.Element is null) QuadBatch.Solid(new(box.X, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax), new(box.XMax, box.Y), color);
            return;
        }
        var atlas = _textureFor(element.Atlas);
        if (atlas is null || !atlas.HasPixels(element)) return;
        if (image.PreserveAspect && element.Size.Y > 0)
        {
            // Fits the element inside the box and centres it: 200x100 in a 100x100 box gives
            // aspect 2, w 100, h 50, moved down by 25.
            var aspect = element.Size.X / element.Size.Y;
            var w = MathF.Min(box.Width, box.Height * aspect);
            var h = w / aspect;
            box = new Rect(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
        }
        var (uvTl, uvBr) = atlas.UvOf(element);
        QuadBatch.Quad(atlas.TextureId, new(box.X, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax), new(box.XMax, box.Y), uvTl, uvBr, color);
    }

    private void DrawText(UiText text, Rect box, float scale)
    {
        var size = text.FontSize * scale;
        if (size < 1 || text.Text.Length == 0) return;
        var baseColor = text.DrawColor;
        var lines = TextLayout.Lines(text.Runs, (s) => _fonts.MeasureLine(s, size), text.Wrap ? box.Width : float.PositiveInfinity);
        var lineHeight = size * text.LineSpacing;
        // The last line counts without its extra spacing: three lines at size 20 and spacing 1.5
        // take 90 - 10 = 80.
        var total = lines.Count * lineHeight - (lineHeight - size);
        var vertical = (int)text.Alignment / 3;   // 0 upper, 1 middle, 2 lower
        var horizontal = (int)text.Alignment % 3; // 0 left, 1 centre, 2 right
        var top = vertical switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.YMax - total };
        foreach (var line in lines)
        {
            var x = horizontal switch { 0 => box.X, 1 => box.X + (box.Width - line.Width) / 2, _ => box.XMax - line.Width };
            foreach (var piece in line.Pieces)
            {
                // A piece's own colour still takes the text's alpha, so fading the text fades its
                // coloured pieces too.
                var c = piece.Color is { } own ? new Color(own.R, own.G, own.B, own.A * baseColor.A) : baseColor;
                // DrawLine's result becomes the x at which the next piece of the line starts.
                x = _fonts.DrawLine(piece.Text, new Vector2(x, top), size, QuadBatch.Premultiply(c));
            }
            top += lineHeight;
        }
    }
}
