using System.Numerics;
using Workshop.Platform;

namespace Workshop.Core;

/// <summary>
/// The scene manager's full-screen black overlay, kept across scene loads. It has its own camera,
/// drawn after every scene camera, looking at a quad far away from any scene content, so it
/// covers whatever the scene shows. Fully transparent until a fade-out.
/// </summary>
public sealed class CameraFade : Component
{
    /// <summary>Far from any scene's content, so scene cameras never see the quad.</summary>
    private static readonly Vector3 Place = new(200000, 0, 0);
    private const float OverlayDepth = 1001;

    private MeshQuad? _cover;
    private Tween? _tween;

    public float Alpha => _cover?.Color.A ?? 0;

    /// <summary>Builds the overlay object and keeps it across loads.</summary>
    public static CameraFade Create(World world)
    {
        var obj = world.CreateObject("CameraFade");
        obj.Transform.Position = Place;
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = false;
        camera.ClearsScreen = false;
        camera.Depth = OverlayDepth;
        camera.OrthographicSize = 1;
        var cover = world.CreateObject("Cover", obj.Transform);
        cover.Transform.LocalPosition = new Vector3(0, 0, 1);
        var quad = cover.AddComponent<MeshQuad>();
        // Wider than any screen's aspect.
        quad.Size = new Vector2(100, 4);
        quad.Color = Color.Black.WithAlpha(0);
        var fade = obj.AddComponent<CameraFade>();
        fade._cover = quad;
        world.KeepAcrossLoads(obj);
        return fade;
    }

    /// <summary>To opaque black over <paramref name="time"/> after <paramref name="delay"/>.</summary>
    public void FadeOut(float delay, float time) => FadeTo(1, delay, time);

    /// <summary>
    /// Back to transparent over <paramref name="time"/>. A fade-out still finishing its last
    /// frame is completed first, so the screen was black when the scenes changed.
    /// </summary>
    public void FadeIn(float time)
    {
        if (_tween is { IsRunning: true } fadeOut) fadeOut.Seek(fadeOut.Delay + fadeOut.Duration);
        FadeTo(0, 0, time);
    }

    private void FadeTo(float alpha, float delay, float time)
    {
        if (_cover is null) return;
        _tween?.Stop();
        _tween = Tween.FadeTo(_cover.Object, alpha, time).SetDelay(delay).SetEase(Ease.Linear);
    }
}
