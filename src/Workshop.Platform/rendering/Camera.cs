using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// An orthographic camera looking along +z. <see cref="OrthographicSize"/> is half the visible
/// height in world units; the width follows the viewport's aspect. Screen points are pixels with
/// the origin at the bottom left; a screen point's z is the distance in front of the camera.
/// The overlay camera (the interface's) has a higher <see cref="Depth"/> and is drawn later.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public bool IsMain { get; set; } = true;
    public Color Background { get; set; } = new(0.1f, 0.08f, 0.06f, 1);
    public bool ClearsScreen { get; set; } = true;

    /// <summary>The part of the screen it draws into, as fractions of the screen (x, y, width, height).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Layers it sees, as a bit mask (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where its view starts, in front of the camera; rays start there.</summary>
    public float NearClip { get; set; }

    /// <summary>How far in front of the camera it sees (and the length of its rays' reach).</summary>
    public float FarClip { get; set; } = 1000f;

    protected internal override void OnCreated() => World.Cameras.Add(this);
    protected internal override void OnDestroyed() => World.Cameras.Remove(this);

    public Vector2 ScreenSize => World.Device.ScreenSize;
    public Rect PixelRect => new(Viewport.X * ScreenSize.X, Viewport.Y * ScreenSize.Y, Viewport.Width * ScreenSize.X, Viewport.Height * ScreenSize.Y);
    public float Aspect => PixelRect.Height <= 0 ? 1 : PixelRect.Width / PixelRect.Height;
    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => PixelRect.Height <= 0 ? 0 : 2 * OrthographicSize / PixelRect.Height;

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var c = Transform.Position;
        return new(c.X + (v.X - 0.5f) * 2 * HalfWidth, c.Y + (v.Y - 0.5f) * 2 * HalfHeight, c.Z + v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var c = Transform.Position;
        return new((w.X - c.X) / (2 * HalfWidth) + 0.5f, (w.Y - c.Y) / (2 * HalfHeight) + 0.5f, w.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));
    public Vector3 WorldToScreenPoint(Vector3 w) => ViewportToScreenPoint(WorldToViewportPoint(w));

    /// <summary>A ray from the near plane through a screen point, along the camera's view (+z).</summary>
    public Ray ScreenPointToRay(Vector3 s)
    {
        var p = ScreenToWorldPoint(s with { Z = NearClip });
        return new Ray(p, Vector3.UnitZ);
    }

    public Ray ViewportPointToRay(Vector3 v) => ScreenPointToRay(ViewportToScreenPoint(v));

    /// <summary>The visible world rectangle (x, y, width, height).</summary>
    public Rect WorldRect
    {
        get
        {
            var c = Transform.Position;
            return new(c.X - HalfWidth, c.Y - HalfHeight, 2 * HalfWidth, 2 * HalfHeight);
        }
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;
}
