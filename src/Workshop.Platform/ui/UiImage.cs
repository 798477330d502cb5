namespace Workshop.Platform;

/// <summary>A picture from an atlas stretched over the rectangle, or a flat colour without one.</summary>
public sealed class UiImage : UiGraphic
{
    public Atlas? Atlas { get; set; }

    /// <summary>The element by name; null (or a name the atlas lacks) draws the flat colour.</summary>
    public string? Element { get; set; }

    /// <summary>Keeps the picture's own proportions inside the rectangle instead of stretching.</summary>
    public bool PreserveAspect { get; set; }

    public AtlasElement? CurrentElement => Atlas?.GetElement(Element);
}
