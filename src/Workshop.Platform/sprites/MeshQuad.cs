using System.Numerics;

namespace Workshop.Platform;

/// <summary>A plain coloured rectangle of a size, centred on the object (darkening planes behind windows).</summary>
public sealed class MeshQuad : Drawable
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool HasContent => Size.X > 0 && Size.Y > 0;

    public override Rect LocalRect => new(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y);
}
