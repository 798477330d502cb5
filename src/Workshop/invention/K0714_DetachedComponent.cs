using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// A missing part lying at the screen edge. Dropped within <c>snappingSensitivity</c> of its place
/// (and with its placement condition holding) it snaps in: the lever stops a running invention,
/// the objects of <c>activateOnDrop</c> are shown, those of <c>deactivateOnDrop</c> hidden, and the
/// part itself hides. Otherwise it flies back. A placed part is taken out again through the
/// invention component that shows it.
/// Scene data (all optional but <c>activateOnDrop</c>): <c>selectedImageName</c> (carried image in
/// the sprite's atlas), <c>selectedImage</c> (a picture file or name, when no image name is given),
/// <c>activateOnDrop</c> (object paths; the first marks the place), <c>deactivateOnDrop</c>,
/// <c>errorSound</c> and <c>placementSound</c> (sound paths such as "sfx/Error"),
/// <c>snappingSensitivity</c> (default 1.5 world units), <c>placementCondition</c> and
/// <c>removalCondition</c> (paths of objects carrying a <see cref="K0714_Condition"/>),
/// <c>isClickable</c>. The object needs a Sprite and, to grow while carried, a
/// <see cref="K0714_ScaleToScreenSize"/>; the scene's lever is found by its name "Lever".
/// </summary>
public sealed class K0714_DetachedComponent : K0714_DraggablePart
{
    public const float DEFAULT_SNAPPING_SENSITIVITY = 1.5f;

    /// <summary>The carried picture by its file ("Parts/Oar_carried.svg") or name; its name is looked up in the sprite's atlas.</summary>
    public string selectedImage = "";
    public List<SceneObject> activateOnDrop = [];
    public List<SceneObject> deactivateOnDrop = [];
    public AudioClip? placementSound;
    public Vector3 inventionPos;
    public float snappingSensitivity = DEFAULT_SNAPPING_SENSITIVITY;
    public K0714_Condition? placementCondition;
    public K0714_Condition? removalCondition;
    public K0714_Lever? lever;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        lever = World.Find(K0714_Lever.OBJECT_NAME)?.GetComponent<K0714_Lever>();
    }

    protected override int FindSelectedIndex() =>
        IndexOfImage(selectedImageName) ?? IndexOfImage(PictureName(selectedImage)) ?? previewSpriteIndex;

    private static string PictureName(string picture) =>
        string.IsNullOrEmpty(picture) ? "" : Path.GetFileNameWithoutExtension(picture.Replace('\\', '/'));

    protected internal override void OnFirstFrame()
    {
        if (activateOnDrop.Count > 0 && activateOnDrop[0] is { } place) inventionPos = place.Transform.Position;
        else Log.Warning($"K0714_DetachedComponent on {Object.Path}: activateOnDrop is empty, so the part has no place");
        base.OnFirstFrame();
    }

    public override void OnRelease()
    {
        if (!isClickable) return;
        var d = GetDistanceBetweenPoints(Transform.Position, inventionPos);
        var allowed = placementCondition is null || placementCondition.Evaluate();
        if (d <= snappingSensitivity && allowed) SnapToInventionPos();
        else SnapToStartPos();
    }

    public void SnapToInventionPos()
    {
        lever?.OnObjectPlaced();
        InventionSound.PlayAtCamera(placementSound);
        World.Tweens.Stop(Object, TweenKind.Move);
        Transform.Position = inventionPos;
        foreach (var obj in activateOnDrop) Hierarchy.SetActiveRecursively(obj, true);
        foreach (var obj in deactivateOnDrop) Hierarchy.SetActiveRecursively(obj, false);
        Hierarchy.SetActiveRecursively(Object, false);
    }

    protected override void PlayErrorSound() => InventionSound.PlayAtCamera(errorSound);

    public bool CanBeMoved() => removalCondition is null || removalCondition.Evaluate();

    /// <summary>Taken out of the invention: what its placing hid comes back.</summary>
    public void OnPickUp()
    {
        foreach (var obj in deactivateOnDrop) Hierarchy.SetActiveRecursively(obj, true);
    }

    /// <summary>The place moved (the bonus invention slides a stage's parts on screen).</summary>
    public void FixPositioning()
    {
        if (activateOnDrop.Count > 0 && activateOnDrop[0] is { } place) inventionPos = place.Transform.Position;
    }

    public void SetInventionPosition(Vector3 pos) => inventionPos = pos;
}
