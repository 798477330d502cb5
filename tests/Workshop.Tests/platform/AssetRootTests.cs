using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>Where the program looks for its assets: explicitly, beside itself, or (a build in the source tree) in the tree.</summary>
public sealed class AssetRootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("workshop-assetroot-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(true, true, true, "explicit")]
    [InlineData(false, true, true, "program/assets")]
    [InlineData(false, false, true, "tree/assets")]
    [InlineData(false, false, false, "program/assets")] // reported missing there
    public void The_explicit_folder_wins_then_the_one_beside_the_program_then_the_noted_tree(bool variable, bool beside, bool note, string expected)
    {
        var program = Directory.CreateDirectory(Path.Combine(_dir, "program")).FullName;
        var tree = Directory.CreateDirectory(Path.Combine(_dir, "tree", "assets")).FullName;
        // An assets folder above the program is never taken: a published build copied anywhere finds only its own.
        Directory.CreateDirectory(Path.Combine(_dir, "assets"));
        if (beside) Directory.CreateDirectory(Path.Combine(program, "assets"));
        if (note) File.WriteAllText(Path.Combine(program, AssetRoot.DevelopmentFile), tree + "\n");
        var env = new Dictionary<string, string?> { [AssetRoot.Variable] = variable ? Path.Combine(_dir, "explicit") : null };

        Assert.Equal(Path.Combine(_dir, expected), AssetRoot.Resolve(name => env.GetValueOrDefault(name), program));
    }
}
