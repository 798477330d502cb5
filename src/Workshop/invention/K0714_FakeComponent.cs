using System.Numerics;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// A decoy: it is picked up and carried like a part but fits nowhere, so every release sends it
/// back with its error sound (played at the world origin). The lever destroys every decoy at the
/// start of the scene when the grown-ups have switched decoys off.
/// Scene data: <c>selectedImageName</c>, <c>errorSound</c>, <c>isClickable</c>; the object needs a
/// Sprite and, to grow while carried, a <see cref="K0714_ScaleToScreenSize"/>.
/// </summary>
public sealed class K0714_FakeComponent : K0714_DraggablePart
{
    public override void OnRelease()
    {
        if (isClickable) SnapToStartPos();
    }

    protected override void PlayErrorSound() => InventionSound.PlayAt(errorSound, Vector3.Zero);
}
