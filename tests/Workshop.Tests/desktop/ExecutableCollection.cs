namespace Workshop.Tests.Desktop;

/// <summary>
/// Runs of the executable in this process share the static log with every other test, so they
/// run alone: another test's log lines would otherwise reach a script's wait-log and expect-log.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ExecutableCollection
{
    public const string Name = "Executable runs";
}
