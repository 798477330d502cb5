namespace Workshop.Platform;

/// <summary>
/// Loads resources by path below the resource tree, one loader per kind, and shares what it
/// loaded. A path is a file path below the tree without its extension. Anything missing or
/// unreadable gives null: the caller decides what to warn about. Paths that climb out of the
/// tree are refused.
/// </summary>
public sealed class Resources
{
    private sealed record Loader(string[] Extensions, Func<string, string, IResource?> Load);

    private readonly Dictionary<Type, Loader> _loaders = [];
    private readonly Dictionary<(Type, string), IResource?> _cache = [];

    public Resources(string root) { Root = root; }

    public string Root { get; }

    /// <summary>Registers how files of some extensions become a resource of type T.</summary>
    public void Register<T>(Func<string, string, T?> load, params string[] extensions) where T : class, IResource =>
        _loaders[typeof(T)] = new Loader(extensions, (path, file) => load(path, file));

    public T? Load<T>(string path) where T : class, IResource => Load(typeof(T), path) as T;

    public IResource? Load(Type type, string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_cache.TryGetValue((type, path), out var cached)) return cached;
        IResource? result = null;
        foreach (var (loaderType, loader) in _loaders)
        {
            if (!type.IsAssignableFrom(loaderType)) continue;
            var file = FindFile(path, loader.Extensions);
            if (file is null) continue;
            try { result = loader.Load(path, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                Log.Warning($"{NameOf(file)}: cannot be read: {e.Message}");
            }
            if (result is not null) break;
        }
        _cache[(type, path)] = result;
        return result;
    }

    public bool Exists<T>(string path) where T : class, IResource => Load<T>(path) is not null;

    /// <summary>A file's name below the tree, written with "/" on every system: how messages name it.</summary>
    public string NameOf(string file) => Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>The file a resource path stands for, or null; refuses paths outside the tree.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        var full = Path.GetFullPath(Path.Combine(Root, path));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>Every resource path of a kind below a folder (content checks walk them).</summary>
    public IEnumerable<string> List<T>(string folder = "") where T : class, IResource
    {
        if (!_loaders.TryGetValue(typeof(T), out var loader)) yield break;
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            foreach (var ext in loader.Extensions)
            {
                if (!file.EndsWith(ext, StringComparison.Ordinal)) continue;
                var rel = NameOf(file)[..^ext.Length];
                yield return rel;
                break;
            }
        }
    }

    /// <summary>Forgets what was loaded (after assets changed, or to measure loads).</summary>
    public void ClearCache() => _cache.Clear();
}
