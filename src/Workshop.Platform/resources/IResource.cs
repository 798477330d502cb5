namespace Workshop.Platform;

/// <summary>Anything loaded by resource path: shared, read-only data.</summary>
public interface IResource
{
    /// <summary>The resource path it was loaded from ("sfx/Button_click").</summary>
    string ResourcePath { get; }
}
