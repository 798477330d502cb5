/*
 * Casts a ray from the current world's main camera through a touch position and returns the object
 * hit, or null on a miss or without a camera. Every call casts anew; no result is kept.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>Tells which object lies under a touch, through the main camera.</summary>
public sealed class RaycastMagic
{
    public const float RAYCAST_WORLD_DEPTH = 1000;
    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static RaycastMagic referance => GameWorld.Current.Raycasts;

    internal RaycastMagic() { }

    public static RaycastMagic Instance => referance;

    /// <summary>
    /// Results line up with the touches by index: if the second of three touches hits nothing, the
    /// middle entry is null.
    /// </summary>
    public SceneObject?[] RaycastScene(IReadOnlyList<GenericTouch> touches)
    {
        var result = new SceneObject?[touches.Count];
        for (var i = 0; i < touches.Count; i++) result[i] = RaycastScene(touches[i]);
        return result;
    }

    public SceneObject? RaycastScene(GenericTouch touch)
    {
        var world = World.Current;
        var camera = world.MainCamera;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(new Vector3(touch.position.X, touch.position.Y, 0));
        return RaycastWorld(ray.Origin, ray.Direction, RAYCAST_WORLD_DEPTH);
    }

    /// <summary>
    /// Origin and direction are in world space, so this also serves rays that do not come from a
    /// camera.
    /// </summary>
    public SceneObject? RaycastWorld(Vector3 origin, Vector3 dir, float depth) =>
        Physics.Raycast(World.Current, new Ray(origin, dir), out var hit, depth) ? hit.Object : null;
}
