using Workshop.Audio;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Audio;

/// <summary>
/// The audio tests' game: a world on the shipped resource tree (its mixer and pooled-source
/// templates) stepped in 1/16 s frames, so times add up exactly.
/// </summary>
public abstract class GameAudio : GameTest
{
    protected const float FrameTime = 1f / 16f;
    protected readonly World World;

    protected GameAudio()
    {
        Game.FrameTime = FrameTime;
        World = Game.Start();
    }

    protected Mixer GameMixer => World.Resources.Load<Mixer>("BC2_MasterMixer")!;

    /// <summary>The frames nearest to that many seconds.</summary>
    protected static int Frames(float seconds) => (int)MathF.Round(seconds / FrameTime);

    protected AdvancedAudioManager NewAdvancedManager(string name = "AudioManager")
    {
        var obj = World.Instantiate(World.Resources.Load<Template>("AdvancedAudioManager"))!;
        obj.Name = name;
        return obj.GetComponent<AdvancedAudioManager>()!;
    }
}
