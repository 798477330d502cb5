using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// What a draggable part and a decoy share: picked up it shows its carried image, comes to the
/// front (z = -5) and grows to full size; it follows the finger with the offset it was grabbed
/// at; sent back it flies to its resting place in 0.2 to 0.5 seconds (17 units a second between
/// those bounds) and shrinks on the way.
/// </summary>
public abstract class K0714_DraggablePart : K0714_UserInputHandler
{
    public const float CARRIED_Z = -5f;
    public const float PICK_UP_SCALE_TIME = 0.3f;
    public const float TRAVEL_SPEED = 17f;
    public const float MIN_TRAVEL_TIME = 0.2f;
    public const float MAX_TRAVEL_TIME = 0.5f;
    public const float MIN_TAP_TARGET = 1f;

    /// <summary>Name of the carried image in the sprite's atlas; empty keeps the resting image.</summary>
    public string selectedImageName = "";
    public AudioClip? errorSound;
    public int previewSpriteIndex = -1;
    public int selectedSpriteIndex = -1;
    public Vector3 startPos;
    public Vector3 lastPos;
    public Sprite? sprite;
    public K0714_ScaleToScreenSize? scaler;
    public bool isClickable = true;

    protected internal override void OnCreated()
    {
        scaler = GetComponent<K0714_ScaleToScreenSize>();
        scaler?.AdaptToScreen();
        sprite = GetComponent<Sprite>();
        if (sprite is null) Log.Warning($"{GetType().Name} on {Object.Path}: the part has no Sprite, so it shows nothing while carried");
        previewSpriteIndex = sprite?.ElementIndex ?? -1;
        selectedSpriteIndex = FindSelectedIndex();
        startPos = Transform.Position;
    }

    /// <summary>The carried image's atlas index, or the resting one when none is named.</summary>
    protected virtual int FindSelectedIndex() => IndexOfImage(selectedImageName) ?? previewSpriteIndex;

    protected int? IndexOfImage(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var index = sprite?.GetElementIndex(name) ?? -1;
        if (index >= 0) return index;
        Log.Warning($"{GetType().Name} on {Object.Path}: the sprite's atlas has no image \"{name}\"; the part keeps its resting image");
        return null;
    }

    protected internal override void OnFirstFrame() => CreateTapTarget(MIN_TAP_TARGET, MIN_TAP_TARGET);

    public override void OnPress(Vector3 pressPosition)
    {
        if (!isClickable) return;
        if (sprite?.Atlas is not null) sprite.ElementIndex = selectedSpriteIndex;
        // A part caught while it flies back stays with the finger.
        World.Tweens.Stop(Object, TweenKind.Move);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, CARRIED_Z);
        scaler?.SetToFullScale(PICK_UP_SCALE_TIME);
        lastPos = pressPosition;
    }

    public override void OnDrag(Vector3 to)
    {
        if (!isClickable) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + to.X - lastPos.X, p.Y + to.Y - lastPos.Y, p.Z);
        lastPos = to;
    }

    public virtual void SnapToStartPos()
    {
        PlayErrorSound();
        if (previewSpriteIndex >= 0 && sprite is not null) sprite.ElementIndex = previewSpriteIndex;
        var t = GetTravelTime(startPos, Transform.Position);
        Tween.MoveTo(Object, startPos, t).SetEase(Ease.EaseOutExpo);
        scaler?.SetToOriginalScale(t);
    }

    protected abstract void PlayErrorSound();

    public void MakeClickable(bool clickable) => isClickable = clickable;

    /// <summary>Seconds of a flight back: the distance at 17 units a second, within 0.2 to 0.5.</summary>
    public static float GetTravelTime(Vector3 pos1, Vector3 pos2) =>
        Math.Clamp(GetDistanceBetweenPoints(pos1, pos2) / TRAVEL_SPEED, MIN_TRAVEL_TIME, MAX_TRAVEL_TIME);

    /// <summary>Distance in the x–y plane; depth does not count, since a carried part is drawn in front.</summary>
    public static float GetDistanceBetweenPoints(Vector3 pos1, Vector3 pos2)
    {
        var dx = pos1.X - pos2.X;
        var dy = pos1.Y - pos2.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
