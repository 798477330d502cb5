namespace Workshop.Tests.Content;

/// <summary>
/// The content checks run alone: the lever reports to the process-wide event hub, which other
/// tests reset and raise on.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InventionContentCollection
{
    public const string Name = "Invention content";
}
