using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A rectangle of the interface, laid out in its parent's rectangle: anchors (fractions of the
/// parent where its corners hold on), a pivot (the fraction of itself that sits at the anchored
/// position), a size added to the anchors' span and an offset, both in canvas units. The object's
/// scale scales it about the pivot; an enabled <see cref="AspectRatioFitter"/> on the object
/// shapes it.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    public UiCanvas? Canvas => GetComponentInParent<UiCanvas>();

    /// <summary>Anchors spanning the whole parent, no size of its own: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in screen pixels (origin bottom left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var parent = ParentRect();
            var parentRect = parent?.ScreenRect ?? canvas?.ScreenRect ?? new Rect(0, 0, World.Device.ScreenWidth, World.Device.ScreenHeight);
            var scale = (canvas?.Scale ?? 1f) * InheritedScale(canvas);
            var aMin = parentRect.Size * AnchorMin + new Vector2(parentRect.X, parentRect.Y);
            var aMax = parentRect.Size * AnchorMax + new Vector2(parentRect.X, parentRect.Y);
            var size = aMax - aMin + SizeDelta * scale;
            var pivotAt = UiCanvas.Lerp(aMin, aMax, Pivot) + AnchoredPosition * scale;
            if (GetComponent<AspectRatioFitter>() is { IsActiveAndEnabled: true } fitter)
                (size, pivotAt) = fitter.Fit(size, pivotAt, parentRect, Pivot);
            var own = Transform.LocalScale;
            size *= new Vector2(own.X, own.Y);
            var min = pivotAt - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    public Vector2 ScreenCenter => ScreenRect.Center;

    private UiRect? ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<UiRect>() is { } r) return r;
            if (t.Object.GetComponent<UiCanvas>() is not null) return null;
        }
        return null;
    }

    // Scales of the objects between this one and its canvas, so a scaled panel scales its contents.
    private Vector2 InheritedScale(UiCanvas? canvas)
    {
        var s = Vector2.One;
        for (var t = Transform.Parent; t is not null && (canvas is null || t.Object != canvas.Object); t = t.Parent)
            s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        return s;
    }
}
