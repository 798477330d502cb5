using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// One world's physics: its gravity and the enabled colliders of its active objects, in the order
/// they were enabled. Raycasts go through <see cref="Physics"/>.
/// </summary>
public sealed class PhysicsWorld
{
    internal readonly List<BoxCollider> Colliders = [];

    /// <summary>World units per second squared; a scene may set its own.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => Colliders.Count;

    internal void Add(BoxCollider c)
    {
        if (!Colliders.Contains(c)) Colliders.Add(c);
    }

    internal void Remove(BoxCollider c) => Colliders.Remove(c);
}
