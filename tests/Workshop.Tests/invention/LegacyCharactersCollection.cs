namespace Workshop.Tests.Invention;

/// <summary>
/// The older narrator's and the older settings window's tests run alone: they play many seconds
/// of game time on the process-wide settings and hubs, which other tests reset meanwhile.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LegacyCharactersCollection
{
    public const string Name = "Older narrator and settings window";
}
