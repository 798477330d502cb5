using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// The object one track animates for one player, with its colourable and sprite components found
/// once per play. Sets only what changed, so stepped tracks cost nothing while they hold.
/// </summary>
internal sealed class AnimationTarget
{
    private List<IColorable>? _colorables;
    private ISpriteElement? _sprite;
    private bool _spriteLooked;
    private string? _shownElement;

    public AnimationTarget(SceneObject obj, Action<AnimatedProperty> missing)
    {
        Object = obj;
        Missing = missing;
    }

    public SceneObject Object { get; }

    /// <summary>Told once when the object lacks what a curve needs (no colourable, no sprite).</summary>
    public Action<AnimatedProperty> Missing { get; }

    private Transform T => Object.Transform;

    public void SetPosition(Vector3 v)
    {
        var p = T.LocalPosition;
        T.LocalPosition = new Vector3(v.X, v.Y, float.IsNaN(v.Z) ? p.Z : v.Z);
    }

    public void SetX(float x) => T.LocalPosition = T.LocalPosition with { X = x };
    public void SetY(float y) => T.LocalPosition = T.LocalPosition with { Y = y };
    public void SetZ(float z) => T.LocalPosition = T.LocalPosition with { Z = z };
    public void SetRotation(Vector3 euler) => T.LocalRotation = Mathx.Euler(euler);

    public void SetScale(Vector3 v)
    {
        var s = T.LocalScale;
        T.LocalScale = new Vector3(v.X, v.Y, float.IsNaN(v.Z) ? s.Z : v.Z);
    }

    public void SetColor(Color c)
    {
        foreach (var target in Colorables(AnimatedProperty.Color)) target.Color = c;
    }

    public void SetAlpha(float a)
    {
        foreach (var target in Colorables(AnimatedProperty.Alpha)) target.Color = target.Color.WithAlpha(Mathx.Clamp01(a));
    }

    public void SetElement(string name)
    {
        if (!_spriteLooked)
        {
            _spriteLooked = true;
            _sprite = Object.GetComponent<ISpriteElement>();
            if (_sprite is null) Missing(AnimatedProperty.Sprite);
        }
        if (_sprite is null || name == _shownElement) return;
        _shownElement = name;
        _sprite.SetElement(name);
    }

    public void SetActive(bool active) => Object.SetActive(active);

    private List<IColorable> Colorables(AnimatedProperty property)
    {
        if (_colorables is not null) return _colorables;
        _colorables = Object.GetComponents<IColorable>();
        if (_colorables.Count == 0) Missing(property);
        return _colorables;
    }
}
