using System.Numerics;
using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>
/// Lets sparkles flash at random places in a rectangle around its object. With
/// <see cref="isClipping"/> they are cut to the menu's page area like the icons they sit on.
/// The sparkle template removes itself when its animation ends.
/// </summary>
public sealed class Sparkler : Component
{
    public const string SPARKLE_TEMPLATE = "Sparkle";

    public float timing = 0.5f;
    public float width = 2f;
    public float height = 2f;
    public Vector3 offset;
    public bool isClipping;
    private Transform _ownerTransfom = null!;
    private Template? _sparkleTemplate;

    protected internal override void OnCreated()
    {
        _sparkleTemplate = World.Resources.Load<Template>(SPARKLE_TEMPLATE);
        if (_sparkleTemplate is null) Log.Warning($"Quillhaven: there is no template \"{SPARKLE_TEMPLATE}\"; {Object.Path} does not sparkle.");
        _ownerTransfom = Transform;
    }

    protected internal override void OnFirstFrame() => StartSequence(Emit());

    private IEnumerator<Wait> Emit()
    {
        while (true)
        {
            yield return Wait.Seconds(timing + World.Random.Range(0f, 1f));
            if (World.Instantiate(_sparkleTemplate) is not { } sparkle) continue;
            if (isClipping && sparkle.GetComponent<Drawable>() is { } drawable) drawable.Clip = PageManager.ClippingMaterialMainMenu;
            sparkle.Transform.SetParent(_ownerTransfom, false);
            var owner = _ownerTransfom.Position;
            sparkle.Transform.Position = new Vector3(
                owner.X + offset.X + World.Random.Range(-width / 2, width / 2),
                owner.Y + offset.Y + World.Random.Range(-height / 2, height / 2),
                owner.Z - 1);
            sparkle.GetComponent<SpriteAnimation>()?.Play();
        }
    }
}
