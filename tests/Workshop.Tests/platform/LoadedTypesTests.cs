using System.Reflection;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>
/// The type walk that finds the game's components reads only assemblies built on the engine:
/// missing one loses its components, reading the runtime's makes every start slower.
/// </summary>
public sealed class LoadedTypesTests
{
    public static TheoryData<string, bool> Assemblies => new()
    {
        { "Workshop.Platform", true },
        { "Workshop", true },
        { "Workshop.Platform.Desktop", true },
        { "Workshop.Tests", true },
        { "System.Private.CoreLib", false },
        { "System.Text.Json", false },
        { "SkiaSharp", false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Only_assemblies_built_on_the_engine_are_read(string name, bool read)
    {
        Assert.Equal(read, LoadedTypes.BuildsOnTheEngine(Assembly.Load(name)));
    }
}
