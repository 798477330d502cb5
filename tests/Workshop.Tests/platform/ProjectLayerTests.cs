using System.Reflection;

namespace Workshop.Tests.Platform;

/// <summary>
/// The layers as built: the engine names neither the game nor a backend package, the game runs
/// on the engine alone, and the desktop backend knows nothing of the game. A project reference
/// added against these shows here once a type of it is used.
/// </summary>
public sealed class ProjectLayerTests
{
    private static readonly string[] BackendPackages = ["Raylib-cs", "SkiaSharp", "Svg.Skia", "Svg.Custom", "Svg.Model", "ShimSkiaSharp"];

    public static TheoryData<string, string[]> Layers => new()
    {
        { "Workshop.Platform", ["Workshop", "Workshop.Platform.Desktop", "Workshop.Desktop", .. BackendPackages] },
        { "Workshop.Platform.Desktop", ["Workshop", "Workshop.Desktop"] },
        { "Workshop", ["Workshop.Platform.Desktop", "Workshop.Desktop", .. BackendPackages] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_nothing_above_it_nor_a_backend_it_must_not_know(string layer, string[] forbidden)
    {
        var references = Assembly.Load(layer).GetReferencedAssemblies().Select(r => r.Name).ToList();
        Assert.Empty(references.Intersect(forbidden));
        if (layer != "Workshop.Platform") Assert.Contains("Workshop.Platform", references);
    }
}
