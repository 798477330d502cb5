namespace Workshop.Platform.Desktop;

/// <summary>Stands in until the window's sound output is wired in: clips follow the game clock elsewhere, nothing sounds.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    public void Update(World world, float deltaTime) { }
}
