using System.Numerics;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// Shrinks a panel laid out for wide screens so it still fits a narrower one (a 4:3 tablet):
/// the canvas scales with the screen's height, so its width in canvas units varies.
/// </summary>
public sealed class FitToCanvasWidth : Component, IFrameUpdate
{
    /// <summary>Canvas units kept free at each side.</summary>
    public float margin = 12f;

    protected internal override void OnFirstFrame() => Fit();

    public void OnFrame(float deltaTime) => Fit();

    private void Fit()
    {
        if (GetComponent<UiRect>() is not { } rect || rect.Canvas is not { } canvas || canvas.Scale <= 0) return;
        var width = canvas.ScreenRect.Width / canvas.Scale - 2 * margin;
        var scale = rect.SizeDelta.X <= 0 ? 1f : MathF.Min(1f, width / rect.SizeDelta.X);
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
