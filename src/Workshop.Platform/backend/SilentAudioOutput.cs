namespace Workshop.Platform;

/// <summary>Sound output that plays nothing (--mute); the clips still keep their time on the game clock.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Update(World world, float deltaTime) { }
}
