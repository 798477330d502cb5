using System.Numerics;

namespace Workshop.Desktop.Automation;

/// <summary>
/// A point of a script: window pixels with the origin at the top left (as in a screenshot), or
/// the path of a scene object, placed when the step runs.
/// </summary>
public readonly record struct ScriptPoint(Vector2 WindowPixels, string? ObjectPath)
{
    public static ScriptPoint Pixels(float x, float y) => new(new Vector2(x, y), null);
    public static ScriptPoint Object(string path) => new(default, path);

    public bool IsObject => ObjectPath is not null;

    /// <summary>Window pixels to the game's screen points (origin bottom left, y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, Vector2 screenSize) => new(window.X, screenSize.Y - window.Y);

    public override string ToString() => IsObject ? "@" + ObjectPath : $"{WindowPixels.X} {WindowPixels.Y}";
}
