using System.Numerics;

namespace Workshop.Platform;

/// <summary>One thing to draw this frame, with everything a renderer needs to put it on screen.</summary>
public struct DrawItem
{
    public DrawKind Kind;

    /// <summary>The component drawn (a <see cref="Sprite"/>, <see cref="TextMesh"/> or <see cref="MeshQuad"/>).</summary>
    public Drawable Source;

    /// <summary>The picture's element for sprites, null otherwise.</summary>
    public AtlasElement? Element;

    /// <summary>Maps the unit square into the world; (0,0) is the picture's bottom left, mirroring included.</summary>
    public Matrix4x4 QuadToWorld;

    /// <summary>The object's own local-to-world matrix.</summary>
    public Matrix4x4 ObjectToWorld;

    public Color Color;
    public bool Mirrored;

    /// <summary>Whether <see cref="ClipRect"/> cuts the drawing, and the world rectangle it cuts to.</summary>
    public bool Clipped;
    public Rect ClipRect;

    /// <summary>World z: larger is farther from the cameras, drawn first.</summary>
    public float Z;
    public int SortingOrder;

    /// <summary>Position in the walk of the scene graph (parents before children, siblings in order).</summary>
    public int HierarchyOrder;

    public readonly Sprite? Sprite => Source as Sprite;
    public readonly TextMesh? Text => Source as TextMesh;
    public readonly Atlas? Atlas => Element?.Atlas;
}
