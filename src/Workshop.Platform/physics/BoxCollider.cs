using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A box that raycasts can hit: <see cref="Size"/> around <see cref="Center"/>, in the object's
/// local units, turned and scaled with the object. Added without a size, it fits what the object
/// draws (a flat box over the picture), or a unit cube when it draws nothing.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _size = Vector3.One;
    private bool _sizeGiven;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; _sizeGiven = true; }
    }

    public Vector3 Center { get; set; }

    /// <summary>Marks a sensing area; raycasts hit triggers too unless told not to.</summary>
    public bool IsTrigger { get; set; }

    protected internal override void OnCreated()
    {
        if (!_sizeGiven) FitToDrawing();
    }

    protected internal override void OnEnabled() => World.Physics.Add(this);
    protected internal override void OnDisabled() => World.Physics.Remove(this);

    /// <summary>Sets size and centre to the rectangle the object draws (mirroring included).</summary>
    public void FitToDrawing()
    {
        if (GetComponent<Drawable>() is not { HasContent: true } d) return;
        var r = d.MirroredLocalRect;
        Center = new Vector3(r.Center, 0);
        _size = new Vector3(r.Width, r.Height, 0);
    }

    /// <summary>The world box around the turned and scaled collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = Size / 2;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Where the ray enters this box, within the distance. A ray that starts inside the box does
    /// not hit it, so a ray stepped past a hit point does not find the same collider again.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = RaycastHit.None;
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inverse)) return false;
        // An affine map keeps the ray's parameter, so local distances along it are world distances.
        var o = Vector3.Transform(ray.Origin, inverse);
        var d = Vector3.TransformNormal(ray.Direction, inverse);
        var half = Vector3.Abs(Size) / 2;
        var min = Center - half;
        var max = Center + half;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var axis = -1;
        var facing = 0f;
        for (var a = 0; a < 3; a++)
        {
            float oa = o[a], da = d[a], lo = min[a], hi = max[a];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) { enter = t1; axis = a; facing = da > 0 ? -1 : 1; }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0 || enter > maxDistance) return false;

        var local = o + d * enter;
        var normalLocal = Vector3.Zero;
        normalLocal[axis] = facing;
        var normal = Vector3.TransformNormal(normalLocal, Matrix4x4.Transpose(inverse));
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normalLocal;
        var (u, v) = axis switch { 0 => (2, 1), 1 => (0, 2), _ => (0, 1) };
        var uv = new Vector2(Across(local, min, max, u), Across(local, min, max, v));
        hit = new RaycastHit(ray.GetPoint(enter), normal, enter, uv, this);
        return true;
    }

    private static float Across(Vector3 p, Vector3 min, Vector3 max, int axis)
    {
        var size = max[axis] - min[axis];
        return size <= 0 ? 0 : Mathx.Clamp01((p[axis] - min[axis]) / size);
    }
}
