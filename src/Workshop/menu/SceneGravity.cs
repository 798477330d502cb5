using System.Numerics;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// The gravity of one scene: the menu works in pixel-sized units, so its thrown locks need a far
/// stronger pull than the engine's default. The previous gravity comes back with the scene's end.
/// </summary>
public sealed class SceneGravity : Component
{
    public Vector3 gravity = new(0, -9.81f, 0);
    private Vector3 _previous;

    protected internal override void OnCreated()
    {
        _previous = World.Physics.Gravity;
        World.Physics.Gravity = gravity;
    }

    protected internal override void OnDestroyed() => World.Physics.Gravity = _previous;
}
