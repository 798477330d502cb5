using Workshop.Audio;
using Workshop.Platform;
using Workshop.Tests.Core;

namespace Workshop.Tests.Audio;

/// <summary>
/// A world on the game's own resource tree (its mixer and pooled-source templates); each test's
/// world starts without managers. Steps are 1/16 s so times add up exactly.
/// </summary>
public abstract class AudioFixture : SpineFixture
{
    protected const float FrameTime = 1f / 16f;
    protected readonly World World;

    protected AudioFixture()
    {
        World = new World();
    }

    protected Mixer GameMixer => World.Resources.Load<Mixer>("BC2_MasterMixer")!;

    protected void Run(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(FrameTime);
    }

    protected void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    protected AdvancedAudioManager NewAdvancedManager(string name = "AudioManager")
    {
        var obj = World.Instantiate(World.Resources.Load<Template>("AdvancedAudioManager"))!;
        obj.Name = name;
        return obj.GetComponent<AdvancedAudioManager>()!;
    }
}
