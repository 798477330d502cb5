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
    public Matrix4x4 QuadToWorld
    {
        get
        {
            var r = LocalRect;
            var quad = Matrix4x4.CreateScale(r.Width, r.Height, 1) * Matrix4x4.CreateTranslation(r.X, r.Y, 0);
            if (IsMirrored) quad *= Matrix4x4.CreateScale(-1, 1, 1);
            return quad * Transform.LocalToWorld;
        }
    }

    /// <summary>The drawn rectangle's world box (z size 0 for an unrotated object).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = QuadToWorld;
            var a = Vector3.Transform(Vector3.Zero, m);
            var min = a; var max = a;
            foreach (var corner in Corners)
            {
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    private static readonly Vector3[] Corners = [new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];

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
