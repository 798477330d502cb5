namespace Workshop.Platform;

public enum UiTextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in a rectangle of the interface. Runs may be coloured with
/// <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> (see <see cref="RichText"/>); lines break at
/// '\n' and, with <see cref="Wrap"/>, between words at the rectangle's width.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText() { RaycastTarget = false; }

    public string Text { get; set; } = "";

    /// <summary>The height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public UiTextAnchor Alignment { get; set; } = UiTextAnchor.MiddleCenter;
    public bool RichTextEnabled { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.2f;

    public IReadOnlyList<RichText.Run> Runs => RichTextEnabled ? RichText.Parse(Text) : [new RichText.Run(Text, null)];
}
