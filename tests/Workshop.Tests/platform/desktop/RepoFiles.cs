/*
 * Finds the repository by walking up from the test program's folder to the nearest one holding
 * Workshop.slnx, so tests can read the committed assets wherever they are run below it.
 */
namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>The repository the tests were built from (the folder holding Workshop.slnx).</summary>
public static class RepoFiles
{
    public static string Root { get; } = Find();

    public static string Assets => Path.Combine(Root, "assets");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Workshop.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Workshop.slnx not found above " + AppContext.BaseDirectory);
    }
}
