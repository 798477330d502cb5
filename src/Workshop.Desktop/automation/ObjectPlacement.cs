using System.Numerics;
using Workshop.Platform;

namespace Workshop.Desktop.Automation;

/// <summary>Where a scene object appears on the screen: an interface widget by its rectangle, anything else through the main camera.</summary>
public static class ObjectPlacement
{
    /// <summary>The object's collider bounds in world space, or null when it has no collider.</summary>
    public static Bounds? ColliderBounds(SceneObject obj) => obj.GetComponent<BoxCollider>()?.Bounds;

    /// <summary>
    /// The centre of a widget's rectangle, else the screen point of the collider's centre (the
    /// position without one); null when that needs a main camera and there is none.
    /// </summary>
    public static Vector2? ScreenCentre(World world, SceneObject obj)
    {
        if (obj.GetComponent<UiRect>() is { } widget) return widget.ScreenCenter;
        if (world.MainCamera is not { } camera) return null;
        var centre = ColliderBounds(obj)?.Center ?? obj.Transform.Position;
        var s = camera.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The collider's bounds as a screen rectangle in pixels (origin bottom left); null without collider or camera.</summary>
    public static Rect? ScreenBounds(World world, SceneObject obj)
    {
        if (world.MainCamera is not { } camera || ColliderBounds(obj) is not { } b) return null;
        var min = camera.WorldToScreenPoint(b.Min);
        var max = camera.WorldToScreenPoint(b.Max);
        return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }
}
