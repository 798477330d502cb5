using Workshop.Audio;
using Workshop.Platform;
using Workshop.Tests.Core;

namespace Workshop.Tests.Audio;

/// <summary>
/// A world on the game's own resource tree (its mixer and pooled-source templates), with the
/// managers' single instances cleared around each test. Steps are 1/16 s so times add up exactly.
/// </summary>
public abstract class AudioFixture : SpineFixture
{
    protected const float FrameTime = 1f / 16f;
    protected readonly World World;

    protected AudioFixture()
    {
        ResetManagers();
        World = new World();
    }

    public override void Dispose()
    {
        ResetManagers();
        base.Dispose();
    }

    private static void ResetManagers()
    {
        AdvancedAudioManager.ResetForTests();
        AudioManager.ResetForTests();
        SimpleAudioManager.ResetForTests();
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
