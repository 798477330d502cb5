using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider from
/// left to right. The fill rectangle's right anchor and the handle's anchors follow the value.
/// Setting <see cref="Value"/> to a new value tells the listeners, as a drag would.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Grows from the left edge to the value.</summary>
    public UiRect? Fill { get; set; }

    /// <summary>Sits at the value.</summary>
    public UiRect? Handle { get; set; }

    public List<UiCall> OnValueChanged { get; set; } = [];
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0, 1) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        if (!Created) notify = false; // values from data files are the start state, not a change
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        Place();
        if (!notify) return;
        ValueChanged?.Invoke(value);
        UiCall.InvokeAll(OnValueChanged, value);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        Set(_value, notify: false);
        Place();
    }

    private void Place()
    {
        var t = NormalizedValue;
        if (Fill is not null)
        {
            Fill.AnchorMin = Fill.AnchorMin with { X = 0 };
            Fill.AnchorMax = Fill.AnchorMax with { X = t };
        }
        if (Handle is not null)
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = t };
            Handle.AnchorMax = Handle.AnchorMax with { X = t };
        }
    }

    protected override void OnPress(Vector2 p) => FollowPointer(p);
    protected override void OnDrag(Vector2 p) => FollowPointer(p);

    private void FollowPointer(Vector2 p)
    {
        if (!Interactable || Rect is not { } r) return;
        var rect = r.ScreenRect;
        if (rect.Width <= 0) return;
        NormalizedValue = (p.X - rect.X) / rect.Width;
    }
}
