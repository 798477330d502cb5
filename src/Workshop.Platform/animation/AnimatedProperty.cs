namespace Workshop.Platform;

/// <summary>What one curve of an animation track changes on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; [x, y] keys leave z as it is.</summary>
    Position,
    X,
    Y,
    Z,
    /// <summary>Local rotation as Euler degrees; a number key turns about z.</summary>
    Rotation,
    /// <summary>Local scale; a number key scales x and y alike, [x, y] keys leave z as it is.</summary>
    Scale,
    /// <summary>Colour of the object's colourable components.</summary>
    Color,
    /// <summary>Alpha of the object's colourable components, their colour kept.</summary>
    Alpha,
    /// <summary>The atlas element the object's sprite shows; stepped.</summary>
    Sprite,
    /// <summary>The object's own active flag; stepped.</summary>
    Active,
}
