using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Makes the first child of its object pressable: at start the child gets a box collider
/// 1.3 by 1.3 world units over this object's local scale (z as fitted).
/// Scene data: <c>{"type": "K0714_CreateBoxCollider"}</c>, no fields.
/// </summary>
public sealed class K0714_CreateBoxCollider : Component
{
    public const float SIDE = 1.3f;

    protected internal override void OnFirstFrame()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"K0714_CreateBoxCollider on {Object.Path}: the object has no child to make pressable");
            return;
        }
        var collider = Transform.GetChild(0).Object.AddComponent<BoxCollider>();
        var scale = Transform.LocalScale;
        collider.Size = new Vector3(SIDE / scale.X, SIDE / scale.Y, collider.Size.Z);
    }
}
