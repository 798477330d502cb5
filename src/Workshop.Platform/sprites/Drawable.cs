using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Base of what the renderers draw: a tinted rectangle in the object's local x–y plane, with a
/// sorting order among things at the same depth and an optional clip area. The component's
/// <see cref="Component.Enabled"/> flag is the renderer's on switch.
/// </summary>
public abstract class Drawable : Component, IColorable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Among things at the same z, higher orders are drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The area that cuts this drawing; without one the nearest ancestor's counts.</summary>
    public ClipArea? Clip { get; set; }

    /// <summary>The drawn rectangle in the object's local units, before any mirroring.</summary>
    public abstract Rect LocalRect { get; }

    /// <summary>Mirrored about the object's local y axis.</summary>
    public virtual bool IsMirrored => false;

    /// <summary>Whether there is anything to draw (an element, a text, a size).</summary>
    public abstract bool HasContent { get; }

    /// <summary>The drawn rectangle mapped into the world: the unit square's (0,0) is the picture's bottom left.</summary>
    public Matrix4x4 QuadToWorld => QuadMatrix(LocalRect, IsMirrored, Transform.LocalToWorld);

    /// <summary>scale(w, h) * translate(x, y) * mirror * world, written out: this runs for every drawn thing each frame.</summary>
    internal static Matrix4x4 QuadMatrix(Rect r, bool mirrored, in Matrix4x4 m)
    {
        float x = r.X, w = r.Width, y = r.Y, h = r.Height;
        if (mirrored) { x = -x; w = -w; }
        return new Matrix4x4(
            m.M11 * w, m.M12 * w, m.M13 * w, m.M14 * w,
            m.M21 * h, m.M22 * h, m.M23 * h, m.M24 * h,
            m.M31, m.M32, m.M33, m.M34,
            m.M11 * x + m.M21 * y + m.M41, m.M12 * x + m.M22 * y + m.M42, m.M13 * x + m.M23 * y + m.M43, m.M14 * x + m.M24 * y + m.M44);
    }

    /// <summary>The drawn rectangle's world box (z size 0 for an unrotated object).</summary>
    public Bounds WorldBounds => QuadBounds(QuadToWorld);

    internal static Bounds QuadBounds(in Matrix4x4 quad)
    {
        var o = quad.Translation;
        var ex = new Vector3(quad.M11, quad.M12, quad.M13);
        var ey = new Vector3(quad.M21, quad.M22, quad.M23);
        var min = Vector3.Min(Vector3.Min(o, o + ex), Vector3.Min(o + ey, o + ex + ey));
        var max = Vector3.Max(Vector3.Max(o, o + ex), Vector3.Max(o + ey, o + ex + ey));
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The drawn rectangle in the object's local space, mirroring included (colliders fit to it).</summary>
    public Rect MirroredLocalRect
    {
        get
        {
            var r = LocalRect;
            return IsMirrored ? new Rect(-r.XMax, r.Y, r.Width, r.Height) : r;
        }
    }

    /// <summary>
    /// Where a world point falls on the picture, as (0..1, 0..1) from its bottom left, mirroring
    /// included; false when the point lies outside it (pixel reads for clicks go through this).
    /// </summary>
    public bool TryGetPictureCoordinate(Vector3 worldPoint, out Vector2 uv)
    {
        uv = Vector2.Zero;
        if (!Matrix4x4.Invert(QuadToWorld, out var inverse)) return false;
        var p = Vector3.Transform(worldPoint, inverse);
        uv = new Vector2(p.X, p.Y);
        const float edge = 1e-4f;
        return p.X >= -edge && p.X <= 1 + edge && p.Y >= -edge && p.Y <= 1 + edge;
    }
}
