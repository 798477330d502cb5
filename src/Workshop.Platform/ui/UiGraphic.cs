namespace Workshop.Platform;

/// <summary>
/// Something the interface draws in its object's <see cref="UiRect"/>: a tint with alpha, and
/// whether it catches the pointer (a panel stops presses reaching what lies under it).
/// </summary>
public abstract class UiGraphic : Component, IColorable
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the widget state (pressed, disabled) set by the widget that drives this graphic.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: own colour times the state's tint.</summary>
    public Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);

    public UiRect? Rect => GetComponent<UiRect>();
}
