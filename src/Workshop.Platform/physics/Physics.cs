namespace Workshop.Platform;

/// <summary>
/// Raycasts against the box colliders of a world's active objects. Layer masks hold one bit per
/// layer; the default leaves out the "ignore raycast" layer. Hits come nearest first; at equal
/// distance the collider enabled later (normally the one drawn on top) comes first.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public static bool Raycast(World world, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        hit = RaycastHit.None;
        var found = false;
        var colliders = world.Physics.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (c.Raycast(ray, maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static RaycastHit[] RaycastAll(World world, Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var hits = new List<RaycastHit>();
        var colliders = world.Physics.Colliders;
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask, hitTriggers) && c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        // A stable sort keeps the later-enabled collider first among equal distances.
        return [.. hits.OrderBy(h => h.Distance)];
    }

    private static bool Accepts(BoxCollider c, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << c.Object.Layer)) != 0 && (hitTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    /// <summary>
    /// How opaque the picture of the hit object is at the hit point: 1 for an object that draws no
    /// picture (it stops any looking through), 0 outside its picture, else the backend's pixel alpha.
    /// </summary>
    public static float AlphaAt(World world, in RaycastHit hit)
    {
        if (hit.Collider?.GetComponent<Sprite>() is not { } sprite || sprite.CurrentElement is not { HasArt: true } element) return 1f;
        if (!sprite.TryGetPictureCoordinate(hit.Point, out var uv)) return 0f;
        return world.Backend.SpriteAlpha.AlphaAt(element, uv);
    }
}
