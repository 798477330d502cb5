namespace Workshop.Tests.Platform;

/// <summary>Tests that open this process's sound device, which is one for the process: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    public const string Name = "Sound device";
}
