namespace Workshop.Platform;

/// <summary>
/// Text drawn in the world. The font size is the height of one line in world units; the lines
/// are aligned against the object's origin and centred on it vertically. Without a window the
/// width is an estimate (<see cref="EstimatedAdvance"/> of the size per character).
/// </summary>
public sealed class TextMesh : Drawable
{
    /// <summary>Average advance of a character, as a fraction of the font size.</summary>
    public const float EstimatedAdvance = 0.55f;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 1f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public override bool HasContent => Text.Length > 0 && FontSize > 0;

    public int LineCount
    {
        get
        {
            var n = 1;
            foreach (var ch in Text) if (ch == '\n') n++;
            return n;
        }
    }

    public override Rect LocalRect
    {
        get
        {
            int longest = 0, current = 0;
            foreach (var ch in Text)
            {
                if (ch == '\n') current = 0;
                else longest = Math.Max(longest, ++current);
            }
            var width = longest * FontSize * EstimatedAdvance;
            var height = LineCount * FontSize;
            var x = Alignment switch { TextAlignment.Left => 0, TextAlignment.Right => -width, _ => -width / 2 };
            return new Rect(x, -height / 2, width, height);
        }
    }
}
