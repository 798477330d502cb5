namespace Workshop.Platform;

/// <summary>A drawn component with a tint and opacity that fades, colour tweens and animation clips change.</summary>
public interface IColorable
{
    Color Color { get; set; }
}
