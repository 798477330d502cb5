namespace Workshop.Platform;

/// <summary>
/// A set of pictures drawn from SVG files, with sprite animations over them, loaded from
/// "&lt;path&gt;.atlas.json" (the format is described on <see cref="AtlasParser"/>). Elements are
/// found by name or index; a name that is not there gives -1 or null.
/// </summary>
public sealed class Atlas : IResource
{
    public const string Extension = ".atlas.json";

    private readonly List<AtlasElement> _elements = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAnimationClip> _animations = new(StringComparer.Ordinal);

    internal Atlas(string resourcePath, string file)
    {
        ResourcePath = resourcePath;
        File = file;
    }

    public string ResourcePath { get; }

    /// <summary>Full path of the atlas file.</summary>
    public string File { get; }

    public IReadOnlyList<AtlasElement> Elements => _elements;
    public int ElementCount => _elements.Count;
    public IReadOnlyDictionary<string, SpriteAnimationClip> Animations => _animations;

    public int IndexOf(string? name) => name is not null && _byName.TryGetValue(name, out var i) ? i : -1;

    public AtlasElement? GetElement(int index) => index >= 0 && index < _elements.Count ? _elements[index] : null;

    public AtlasElement? GetElement(string? name) => GetElement(IndexOf(name));

    public SpriteAnimationClip? GetAnimation(string? name) =>
        name is not null && _animations.TryGetValue(name, out var clip) ? clip : null;

    internal AtlasElement AddElement(string name, string svgFile, System.Numerics.Vector2 size, System.Numerics.Vector2 pivot, System.Numerics.Vector2 svgSize, bool drawnAsGap = false)
    {
        var element = new AtlasElement(this, _elements.Count, name, svgFile, size, pivot, svgSize) { DrawnAsGap = drawnAsGap };
        _byName[name] = element.Index;
        _elements.Add(element);
        return element;
    }

    internal void AddAnimation(SpriteAnimationClip clip) => _animations[clip.Name] = clip;

    internal static Atlas? Load(string resourcePath, string file) => AtlasParser.Parse(resourcePath, file);

    public override string ToString() => ResourcePath;
}
