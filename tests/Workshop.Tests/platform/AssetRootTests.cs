using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Where the program looks for its assets: explicitly, beside itself, or (a build in the source tree) in the tree.</summary>
public sealed class AssetRootTests : IDisposable
{
    private readonly TempFolder _folder = new("workshop-assetroot-");
    private string Dir => _folder.Root;

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true, true, true, "explicit")]
    [InlineData(false, true, true, "program/assets")]
    [InlineData(false, false, true, "tree/assets")]
    [InlineData(false, false, false, "program/assets")] // reported missing there
    public void The_explicit_folder_wins_then_the_one_beside_the_program_then_the_noted_tree(bool variable, bool beside, bool note, string expected)
    {
        var program = Directory.CreateDirectory(Path.Combine(Dir, "program")).FullName;
        var tree = Directory.CreateDirectory(Path.Combine(Dir, "tree", "assets")).FullName;
        // An assets folder above the program is never taken: a published build copied anywhere finds only its own.
        Directory.CreateDirectory(Path.Combine(Dir, "assets"));
        if (beside) Directory.CreateDirectory(Path.Combine(program, "assets"));
        if (note) File.WriteAllText(Path.Combine(program, AssetRoot.DevelopmentFile), tree + "\n");
        var env = new Dictionary<string, string?> { [AssetRoot.Variable] = variable ? Path.Combine(Dir, "explicit") : null };

        Assert.Equal(Path.Combine(Dir, expected), AssetRoot.Resolve(name => env.GetValueOrDefault(name), program));
    }
}
