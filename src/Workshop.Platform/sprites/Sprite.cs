using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// A picture from an atlas on a scene object. The element is chosen by index or name (a name
/// given before the atlas is known is looked up when the atlas arrives). The 2D scale and
/// offset apply in the object's local units; mirroring flips the picture about the object's
/// local y axis.
/// </summary>
public sealed class Sprite : Drawable, ISpriteElement
{
    private Atlas? _atlas;
    private int _elementIndex = -1;
    private string? _pendingName;

    public Atlas? Atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            if (_pendingName is not null) SetElement(_pendingName);
        }
    }

    /// <summary>Index of the shown element in the atlas; -1 shows nothing.</summary>
    public int ElementIndex
    {
        get => _elementIndex;
        set => SetElement(value);
    }

    /// <summary>Name of the shown element (scene data names elements this way).</summary>
    public string? Element
    {
        get => CurrentElement?.Name ?? _pendingName;
        set { if (value is not null) SetElement(value); else SetElement(-1); }
    }

    public AtlasElement? CurrentElement => _atlas?.GetElement(_elementIndex);

    public bool MirrorX { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public override bool IsMirrored => MirrorX;
    public override bool HasContent => CurrentElement is { HasArt: true };

    /// <summary>The element's size times the 2D scale, in the object's local units.</summary>
    public Vector2 Size => (CurrentElement?.Size ?? Vector2.Zero) * Scale;

    /// <summary>The drawn size in world units (the object's scale included).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect LocalRect
    {
        get
        {
            if (CurrentElement is not { } e) return new Rect(Offset.X, Offset.Y, 0, 0);
            var r = e.LocalRect;
            return new Rect(r.X * Scale.X + Offset.X, r.Y * Scale.Y + Offset.Y, r.Width * Scale.X, r.Height * Scale.Y);
        }
    }

    /// <summary>Shows the element at an index; -1 (or any index outside the atlas) shows nothing.</summary>
    public void SetElement(int index)
    {
        _pendingName = null;
        _elementIndex = index;
    }

    /// <summary>Shows the element of that name; false (and the element unchanged) when the atlas has none.</summary>
    public bool SetElement(string name)
    {
        if (_atlas is null)
        {
            _pendingName = name;
            return false;
        }
        var index = _atlas.IndexOf(name);
        if (index < 0)
        {
            _pendingName = null;
            Log.Warning($"Sprite on {(Object is null ? "(new)" : Object.Path)}: atlas {_atlas.ResourcePath} has no element \"{name}\"");
            return false;
        }
        SetElement(index);
        return true;
    }

    void ISpriteElement.SetElement(string name) => SetElement(name);

    /// <summary>Another atlas and one of its elements at once.</summary>
    public void SetAtlas(Atlas? atlas, int index)
    {
        _atlas = atlas;
        SetElement(index);
    }

    /// <summary>Index of a name in this sprite's atlas, or -1.</summary>
    public int GetElementIndex(string? name) => _atlas?.IndexOf(name) ?? -1;
}
