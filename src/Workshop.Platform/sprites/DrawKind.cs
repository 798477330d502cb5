/*
 * Labels each DrawItem by its source's runtime type.
 */
namespace Workshop.Platform;

/// <summary>
/// Quad is DrawList's fallback for other drawables.
/// </summary>
public enum DrawKind { Sprite, Text, Quad }
