namespace Workshop.Tests.Harness;

/// <summary>
/// A throwaway folder below the system's temporary directory: a resource tree written or linked
/// for one test, or a data directory. Deleted with everything in it on dispose; links are removed,
/// never followed.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "workshop-")
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Root { get; }

    public string PathOf(string relativePath) => Path.Combine(Root, relativePath);

    public TempFolder Write(string relativePath, string text)
    {
        File.WriteAllText(PrepareFile(relativePath), text);
        return this;
    }

    public TempFolder Write(string relativePath, byte[] bytes)
    {
        File.WriteAllBytes(PrepareFile(relativePath), bytes);
        return this;
    }

    /// <summary>A plain SVG of that size in pixels (the root element is all that sizes it).</summary>
    public TempFolder Svg(string relativePath, float width, float height) =>
        Write(relativePath, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}"><rect width="{width}" height="{height}"/></svg>""");

    /// <summary>Copies files of another tree, by their paths relative to it, to the same paths here.</summary>
    public TempFolder CopyFrom(string sourceRoot, params string[] relativePaths)
    {
        foreach (var relative in relativePaths) File.Copy(Path.Combine(sourceRoot, relative), PrepareFile(relative));
        return this;
    }

    /// <summary>
    /// Links every file and folder of another tree here, but those whose relative path the filter
    /// refuses: the folders on the way to a refused file are made here, and their other entries linked.
    /// </summary>
    public TempFolder LinkTree(string sourceRoot, Func<string, bool> keep)
    {
        var refused = AllEntries(sourceRoot).Where(e => !keep(e)).ToArray();
        Link(sourceRoot, "", refused);
        return this;
    }

    private void Link(string sourceRoot, string relativeFolder, string[] refused)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(sourceRoot, relativeFolder)))
        {
            var relative = Path.Combine(relativeFolder, Path.GetFileName(entry));
            if (refused.Contains(relative)) continue;
            var target = PathOf(relative);
            if (Directory.Exists(entry) && refused.Any(r => r.StartsWith(relative + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            {
                Directory.CreateDirectory(target);
                Link(sourceRoot, relative, refused);
            }
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }

    private static IEnumerable<string> AllEntries(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(e => Path.GetRelativePath(root, e));

    private string PrepareFile(string relativePath)
    {
        var file = PathOf(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
