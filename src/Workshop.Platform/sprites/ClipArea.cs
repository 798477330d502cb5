using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A rectangle that cuts the drawing of the things registered with it (a page area of the menu,
/// the bonus picture). The rectangle is <see cref="Size"/> centred on the object, in its local
/// units, taken into the world; a disabled clip area cuts nothing.
/// </summary>
public sealed class ClipArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Rect WorldRect
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = Size / 2;
            var a = Vector3.Transform(new Vector3(-h.X, -h.Y, 0), m);
            var b = Vector3.Transform(new Vector3(h.X, h.Y, 0), m);
            var c = Vector3.Transform(new Vector3(-h.X, h.Y, 0), m);
            var d = Vector3.Transform(new Vector3(h.X, -h.Y, 0), m);
            var min = Vector2.Min(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Min(new(c.X, c.Y), new(d.X, d.Y)));
            var max = Vector2.Max(Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(c.X, c.Y), new(d.X, d.Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    public void Add(Drawable drawable) => drawable.Clip = this;

    /// <summary>Registers what the object draws, and with <paramref name="descendants"/> its whole subtree's.</summary>
    public void Add(SceneObject obj, bool descendants = true)
    {
        foreach (var d in obj.GetComponents<Drawable>()) d.Clip = this;
        if (!descendants) return;
        foreach (var d in obj.GetComponentsInChildren<Drawable>(includeInactive: true)) d.Clip = this;
    }

    public void Remove(Drawable drawable)
    {
        if (drawable.Clip == this) drawable.Clip = null;
    }
}
