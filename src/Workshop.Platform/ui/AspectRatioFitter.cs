using System.Numerics;

namespace Workshop.Platform;

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>
/// Keeps its rectangle at a width-to-height ratio: from its width, from its height, as large as
/// fits inside the parent, or as small as covers the parent. Switched off, it changes nothing
/// (the wide-screen component switches these on for very wide screens).
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode Mode { get; set; } = AspectMode.FitInParent;
    public float AspectRatio { get; set; } = 1f;

    internal (Vector2 Size, Vector2 PivotAt) Fit(Vector2 size, Vector2 pivotAt, Rect parent, Vector2 pivot)
    {
        if (AspectRatio <= 0 || !float.IsFinite(AspectRatio)) return (size, pivotAt);
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight: return (new Vector2(size.X, size.X / AspectRatio), pivotAt);
            case AspectMode.HeightControlsWidth: return (new Vector2(size.Y * AspectRatio, size.Y), pivotAt);
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var byWidth = new Vector2(parent.Width, parent.Width / AspectRatio);
                var byHeight = new Vector2(parent.Height * AspectRatio, parent.Height);
                var widthFits = byWidth.Y <= parent.Height;
                var fitted = Mode == AspectMode.FitInParent ? (widthFits ? byWidth : byHeight) : (widthFits ? byHeight : byWidth);
                return (fitted, new Vector2(parent.X, parent.Y) + parent.Size * pivot);
            default: return (size, pivotAt);
        }
    }
}
