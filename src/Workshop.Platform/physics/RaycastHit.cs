using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// Where a ray met a collider: the world point, the face's outward normal, the distance along the
/// ray, the point's texture coordinate across that face (0..1 from the face's bottom left) and the
/// collider. The default value is the empty hit (all zero, no collider).
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoordinate, BoxCollider? Collider)
{
    public static readonly RaycastHit None = default;

    public SceneObject? Object => Collider?.Object;
    public Transform? Transform => Collider?.Transform;
}
