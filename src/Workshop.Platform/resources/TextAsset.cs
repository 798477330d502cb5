namespace Workshop.Platform;

/// <summary>A text file of the resource tree (XML texts, data).</summary>
public sealed class TextAsset(string resourcePath, string text) : IResource
{
    public string ResourcePath { get; } = resourcePath;
    public string Text { get; } = text;

    internal static TextAsset Load(string path, string file) => new(path, File.ReadAllText(file));
}
