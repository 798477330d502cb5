using System.Runtime.InteropServices;

namespace Workshop.Platform;

/// <summary>
/// The renderers' view of a frame: for one camera, every drawable of the active objects that
/// the camera sees (its layers, its z range and its view rectangle), farthest first because the
/// cameras look along +z; ties by sorting order, then by hierarchy order. A renderer keeps one
/// list and rebuilds it each frame; the lists are reused, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = [];
    private readonly List<DrawItem> _walked = [];
    private readonly List<Key> _keys = [];

    public IReadOnlyList<DrawItem> Items => _items;
    public int Count => _items.Count;
    public DrawItem this[int index] => _items[index];

    /// <summary>The items as a span, to read without copying each struct.</summary>
    public ReadOnlySpan<DrawItem> AsSpan() => CollectionsMarshal.AsSpan(_items);

    public void Build(World world, Camera camera)
    {
        _items.Clear();
        _keys.Clear();
        var camZ = camera.Transform.Position.Z;
        var view = new View(camera.CullingMask, camZ + camera.NearClip, camZ + camera.FarClip, camera.WorldRect);
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], null, view);
        var kept = world.KeptRoots;
        for (var i = 0; i < kept.Count; i++) Walk(kept[i], null, view);
        if (_keys.Count < 2) return;
        // Sort the small keys, then lay the items out in their order.
        var keys = CollectionsMarshal.AsSpan(_keys);
        keys.Sort();
        _walked.Clear();
        _walked.AddRange(_items);
        var walked = CollectionsMarshal.AsSpan(_walked);
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < keys.Length; i++) items[i] = walked[keys[i].Index];
    }

    /// <summary>The active cameras in drawing order (lowest depth first), into a list the caller keeps.</summary>
    public static void CamerasInDrawOrder(World world, List<Camera> into)
    {
        into.Clear();
        foreach (var c in world.Cameras) if (c.IsActiveAndEnabled) into.Add(c);
        // Insertion sort: a handful of cameras, and stable for equal depths.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private readonly record struct View(int Mask, float NearZ, float FarZ, Rect Rect);

    private void Walk(SceneObject obj, ClipArea? inherited, in View view)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj.Dormant) return;
        var clip = inherited;
        var seen = (view.Mask & (1 << obj.Layer)) != 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Drawable d || d.IsDestroyed) continue;
            if (d.Clip is not null) clip = d.Clip;
            if (seen && d.Enabled && d.HasContent) Add(d, d.Clip ?? inherited, view);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].Object, clip, view);
    }

    private void Add(Drawable d, ClipArea? clip, in View view)
    {
        var objectToWorld = d.Transform.LocalToWorld;
        var z = objectToWorld.M43;
        if (z < view.NearZ || z > view.FarZ) return;
        var quad = Drawable.QuadMatrix(d.LocalRect, d.IsMirrored, objectToWorld);
        var bounds = Drawable.QuadBounds(quad);
        var b = new Rect(bounds.Min.X, bounds.Min.Y, bounds.Size.X, bounds.Size.Y);
        if (!Touches(b, view.Rect)) return;
        var clipped = clip is not null && clip.IsActiveAndEnabled;
        var clipRect = clipped ? clip!.WorldRect : default;
        if (clipped && !Touches(b, clipRect)) return;
        var order = _items.Count;
        _items.Add(new DrawItem
        {
            Kind = d switch { Sprite => DrawKind.Sprite, TextMesh => DrawKind.Text, _ => DrawKind.Quad },
            Source = d,
            Element = (d as Sprite)?.CurrentElement,
            QuadToWorld = quad,
            ObjectToWorld = objectToWorld,
            Color = d.Color,
            Mirrored = d.IsMirrored,
            Clipped = clipped,
            ClipRect = clipRect,
            Z = z,
            SortingOrder = d.SortingOrder,
            HierarchyOrder = order,
        });
        _keys.Add(new Key(z, d.SortingOrder, order));
    }

    // Edges count as touching, so a zero-width rectangle on the view's edge is kept.
    private static bool Touches(Rect a, Rect b) => a.XMax >= b.X && a.X <= b.XMax && a.YMax >= b.Y && a.Y <= b.YMax;

    /// <summary>What the order depends on, small enough to sort quickly; the items follow it.</summary>
    private readonly record struct Key(float Z, int SortingOrder, int Index) : IComparable<Key>
    {
        public int CompareTo(Key other)
        {
            if (Z != other.Z) return other.Z.CompareTo(Z);
            if (SortingOrder != other.SortingOrder) return SortingOrder.CompareTo(other.SortingOrder);
            return Index.CompareTo(other.Index);
        }
    }
}
