using System.Numerics;

namespace Workshop.Platform;

/// <summary>A push button: released on, it calls its operations.</summary>
public sealed class Button : Selectable
{
    public List<UiCall> OnClick { get; set; } = [];
    public event Action? Clicked;

    /// <summary>Does what a press and release would (scripts and keys use this).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
        UiCall.InvokeAll(OnClick, null);
    }

    protected override void OnRelease(Vector2 p) => Click();
}
