using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Fits an object to the screen when it is created and tweens it between its resting size and
/// its full size: a draggable part rests small on the shelf and grows while it is carried.
/// The factor is the screen's height over the 768-pixel reference screen, measured in the pixels
/// of the view: our camera shows the same world height on every screen and so already draws a
/// part as large, beside the shelf and its gap, on a 1440-pixel screen as on a 768-pixel one.
/// Growing it by the screen's own pixel height as well made the shelf parts overflow the shelf
/// and overlap from 1080 pixels up; the factor is therefore 1 on every screen.
/// Scene data: <c>{"type": "K0714_ScaleToScreenSize", "scaleZ": false, "scaleSpriteOnly": false}</c>;
/// <c>scaleZ</c> multiplies the z scale too (else it becomes 1), <c>scaleSpriteOnly</c> scales the
/// sprite's own 2D scale instead of the object. A child whose parent scales too only has its
/// position moved, so it stays in place on the scaled parent.
/// </summary>
public sealed class K0714_ScaleToScreenSize : Component
{
    public float scaleModifier;
    public Vector3 orgScale;
    public bool scaleZ;
    public bool scaleSpriteOnly;

    private bool _adapted;

    protected internal override void OnCreated() => AdaptToScreen();

    /// <summary>
    /// The creation-time adaptation, once. The parts call it before they note their resting
    /// place, so the order of components on an object does not matter.
    /// </summary>
    internal void AdaptToScreen()
    {
        if (_adapted) return;
        _adapted = true;
        // The view is 768 reference pixels high on every screen (see above).
        scaleModifier = 1f;
        var inverse = 1f / scaleModifier;
        var sprite = GetComponent<Sprite>();
        if (scaleSpriteOnly)
        {
            if (sprite is null)
            {
                Log.Warning($"K0714_ScaleToScreenSize on {Object.Path}: scaleSpriteOnly is set but the object has no Sprite");
                return;
            }
            sprite.Scale *= scaleModifier;
            sprite.Offset *= inverse;
            return;
        }
        if (ParentAlsoScales())
        {
            Transform.LocalPosition *= inverse;
            orgScale = Transform.LocalScale;
            return;
        }
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scaleModifier * s.X, scaleModifier * s.Y, scaleZ ? scaleModifier * s.Z : 1);
        if (sprite is not null) sprite.Offset *= inverse;
        orgScale = Transform.LocalScale;
    }

    public bool ParentAlsoScales() => Transform.Parent?.Object.GetComponent<K0714_ScaleToScreenSize>() is not null;

    private Vector3 FullScale => new(scaleModifier, scaleModifier, 1);

    public void SetToFullScale(float time) => ScaleTo(FullScale, time);
    public void SetToOriginalScale(float time) => ScaleTo(orgScale, time);

    public void SetToFullScale()
    {
        World.Tweens.Stop(Object, TweenKind.Scale);
        Transform.LocalScale = FullScale;
    }

    public void SetToOriginalScale()
    {
        World.Tweens.Stop(Object, TweenKind.Scale);
        Transform.LocalScale = orgScale;
    }

    // A new size replaces a tween still under way, so a part grabbed while it shrinks grows again.
    private void ScaleTo(Vector3 target, float time)
    {
        World.Tweens.Stop(Object, TweenKind.Scale);
        Tween.ScaleTo(Object, target, time).SetEase(Ease.EaseOutExpo);
    }
}
