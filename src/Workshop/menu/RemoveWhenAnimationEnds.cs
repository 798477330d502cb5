/*
 * Finds the sprite animation on its object at creation and subscribes to its end, which destroys
 * the whole object, not just this component.
 */
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>Destroys its object when the object's sprite animation ends (a sparkle's single flash).</summary>
public sealed class RemoveWhenAnimationEnds : Component
{
    private SpriteAnimation? _animation;

    protected internal override void OnCreated()
    {
        _animation = GetComponent<SpriteAnimation>();
        if (_animation is null) Log.Warning($"Quillhaven: {Object.Path} has no sprite animation to wait for; it stays.");
        else _animation.Finished += OnFinished;
    }

    private void OnFinished(SpriteAnimation animation) => World.Destroy(Object);

    protected internal override void OnDestroyed()
    {
        // Unsubscribes so the animation does not call back into a destroyed component.
        if (_animation is not null) _animation.Finished -= OnFinished;
    }
}
