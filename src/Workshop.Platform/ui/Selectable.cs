using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Base of the widgets a child presses. A press lights the widget up while the finger stays on
/// it; releasing on it counts (sliding off and letting go does nothing). The area that takes a
/// press reaches <see cref="HitPadding"/> canvas units beyond the drawn rectangle, because small
/// fingers miss.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateTint(); }
    }

    /// <summary>The graphic that shows the widget's state; its own object's graphic when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public float HitPadding { get; set; } = 16f;
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>A pointer went down on the widget and is still down.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pressing pointer is over the widget now (the highlight shows).</summary>
    public bool IsHighlighted { get; private set; }

    internal int? PointerId { get; private set; }

    public UiRect? Rect => GetComponent<UiRect>();

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GetComponent<UiGraphic>();
        UpdateTint();
    }

    protected internal override void OnDisabled()
    {
        IsPressed = false;
        IsHighlighted = false;
        PointerId = null;
        UpdateTint();
    }

    /// <summary>The screen rectangle that takes a press (drawn rectangle plus the padding).</summary>
    public Rect HitRect
    {
        get
        {
            if (Rect is not { } r) return default;
            var rect = r.ScreenRect;
            var pad = HitPadding * (r.Canvas?.Scale ?? 1f);
            return new Rect(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        }
    }

    internal void PointerDown(int pointer, Vector2 p)
    {
        PointerId = pointer;
        IsPressed = true;
        IsHighlighted = true;
        UpdateTint();
        OnPress(p);
    }

    internal void PointerMove(Vector2 p)
    {
        var over = HitRect.Contains(p);
        if (over != IsHighlighted) { IsHighlighted = over; UpdateTint(); }
        OnDrag(p);
    }

    internal void PointerUp(Vector2 p)
    {
        var inside = HitRect.Contains(p);
        IsPressed = false;
        IsHighlighted = false;
        PointerId = null;
        UpdateTint();
        if (inside && Interactable) OnRelease(p);
    }

    /// <summary>The pointer went away without a release on the widget (its finger was cancelled).</summary>
    internal void PointerCancel()
    {
        IsPressed = false;
        IsHighlighted = false;
        PointerId = null;
        UpdateTint();
    }

    protected virtual void OnPress(Vector2 p) { }
    protected virtual void OnDrag(Vector2 p) { }

    /// <summary>Released over the widget: the widget's action.</summary>
    protected virtual void OnRelease(Vector2 p) { }

    private void UpdateTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.StateTint = !Interactable ? DisabledTint : IsHighlighted ? PressedTint : Color.White;
    }
}
