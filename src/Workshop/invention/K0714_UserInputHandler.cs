using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Base of everything that can be pressed in an invention. <see cref="K0714_InputScript"/> on the
/// main camera takes each press, as the camera's pointer route hit it, and sends the press, the
/// drags and the release of that gesture to the handler on the object whose tap target was hit.
/// Only the first three operations are ever called; the others are extension points. Every one
/// does nothing here.
/// </summary>
public abstract class K0714_UserInputHandler : Component
{
    public virtual void OnPress(Vector3 pressPosition) { }
    public virtual void OnRelease() { }
    public virtual void OnDrag(Vector3 to) { }
    public virtual void OnDrag(Vector2 screenPoint) { }
    public virtual void OnDrag(Vector2 screenPoint, Vector2 deltaPosition) { }
    public virtual void OnPress() { }
    public virtual void OnRelease(Vector2 deltaPosition) { }
    public virtual void OnRelease(Vector3 speed) { }

    /// <summary>
    /// The tap target shared by the pressable parts: any collider the object had goes at once, a
    /// new box fits what the object draws, and it is widened, then heightened, until it covers at
    /// least the given world size at the object's local scale, so small sprites stay easy to hit.
    /// </summary>
    protected BoxCollider CreateTapTarget(float minimumWidth, float minimumHeight)
    {
        foreach (var old in Object.GetComponents<BoxCollider>()) World.DestroyImmediate(old);
        var collider = Object.AddComponent<BoxCollider>();
        var size = collider.Size;
        var scale = Transform.LocalScale;
        if (size.X * scale.X < minimumWidth && scale.X != 0) size.X = minimumWidth / scale.X;
        if (size.Y * scale.Y < minimumHeight && scale.Y != 0) size.Y = minimumHeight / scale.Y;
        collider.Size = size;
        return collider;
    }
}
