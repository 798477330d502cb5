/*
 * Stores local position, rotation and scale plus the parent and child links, and derives world
 * placement from them. LocalToWorld rebuilds its cached matrix only when dirty, pulling in the
 * parent's matrix, and the local setters mark the subtree dirty through MarkDirty. World setters
 * convert to local values and go through the local setters, so the cache rule holds for them too.
 * SetParent keeps the links, the world's root list and the activity hooks in step, while Detach
 * cuts the link alone.
 */
using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy
/// itself. World values are derived and cached; any local change marks the subtree dirty.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    private readonly List<Transform> _children = [];

    internal Transform(SceneObject owner) { Object = owner; }

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>
    /// Reading converts back from the quaternion, so a Y of -90 reads as 270.
    /// </summary>
    public Vector3 LocalEulerAngles { get => Mathx.ToEuler(_localRotation); set => LocalRotation = Mathx.Euler(value); }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                // Vectors multiply from the left, so scale comes first, then rotation, translation
                // and the parent: local x 1 under an unrotated parent scaled by 2 at x 10 lands at
                // 12.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                            Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is null ? local : local * Parent.LocalToWorld;
                _dirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// A zero scale on an axis leaves no inverse; identity then makes InverseTransformPoint return
    /// its input.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : _localRotation * Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public Vector3 EulerAngles { get => Mathx.ToEuler(Rotation); set => Rotation = Mathx.Euler(value); }

    /// <summary>World scale, ignoring any skew from rotated, unevenly scaled parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Mathx.Multiply(_localScale, Parent.LossyScale);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Moves along world axes, whatever the rotation of this object or its parents.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves this transform under a new parent; keeps its world placement unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is caught along with
        // longer loops; a loop would make Root and Path recurse without end.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Object.Name} under its own child.");
        // World values and activity depend on the parent chain, so they are read before the links
        // change.
        var worldPos = Position; var worldRot = Rotation; var worldScale = LossyScale;
        var wasActive = Object.ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent is null) Object.World.DetachRoot(Object);
        Parent = parent;
        if (parent is null) Object.World.AttachRoot(Object);
        else parent._children.Add(this);
        MarkDirty();
        if (keepWorldPosition)
        {
            Position = worldPos; Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the world size: 6 under a parent of 2 gives
            // 3.
            LocalScale = new(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
        }
        // Runs last, so hooks see the new parent and placement.
        Object.OnHierarchyChanged(wasActive);
    }

    /// <summary>Cuts the link to the parent without any hooks; used while destroying.</summary>
    internal void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A parent axis of scale 0 can't be divided out, so the value is kept as it is.
    /// </summary>
    private static float Safe(float v, float d) => d == 0 ? v : v / d;

    /// <summary>Finds a descendant by a slash path such as "ThoughtBubble4/InventionSprite".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name is taken and there is no backtracking, so a later
            // sibling of the same name is not searched.
            foreach (var c in current._children)
                if (c.Object.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? Object.World.RootIndex(Object);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The upper limit is read after the removal: with 3 children, index 99 becomes 2, the last
        // place.
        Parent._children.Insert(Mathx.Clamp(index, 0, Parent._children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child.
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public string Path => Parent is null ? Object.Name : Parent.Path + "/" + Object.Name;

    private void MarkDirty()
    {
        // A clean child always has a clean parent, so a dirty transform has a dirty subtree.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }
}
