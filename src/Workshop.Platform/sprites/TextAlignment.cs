namespace Workshop.Platform;

/// <summary>Where a text's lines sit against the object's origin.</summary>
public enum TextAlignment { Left, Center, Right }
