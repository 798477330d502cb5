using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// A one-shot player that makes itself on first use, sending to the mixer's effects group. It
/// lives with the scene; after a scene change the next use makes a new one.
/// </summary>
public sealed class SimpleAudioManager : Component
{
    public const string OBJECT_NAME = "SimpleAudioManager (Gen)";
    public const string MIXER_PATH = "BC2_MasterMixer";
    public const string SFX_GROUP_PATH = "Master/SFXSetting/SFX";

    internal AudioSource? _audioSource;

    public static SimpleAudioManager Instance
    {
        get
        {
            var game = GameWorld.Current;
            if (game.SimpleAudioManager is { IsDestroyed: false } live) return live;
            var world = game.World;
            var obj = world.CreateObject(OBJECT_NAME);
            var source = obj.AddComponent<AudioSource>();
            var mixer = world.Resources.Load<Mixer>(MIXER_PATH);
            source.OutputMixerGroup = mixer?.FindMatchingGroups(SFX_GROUP_PATH).FirstOrDefault();
            if (source.OutputMixerGroup is null)
                Log.Warning($"SimpleAudioManager: mixer \"{MIXER_PATH}\" has no group \"{SFX_GROUP_PATH}\"; effects bypass the effect level");
            var manager = game.SimpleAudioManager = obj.AddComponent<SimpleAudioManager>();
            manager._audioSource = source;
            return manager;
        }
    }

    /// <summary>Plays the clip once over anything else and returns its length in seconds; 0 for no clip.</summary>
    public float Play(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || _audioSource is null) return 0f;
        _audioSource.PlayOneShot(clip, volume);
        return clip.Length;
    }

    protected internal override void OnDestroyed()
    {
        var game = GameWorld.Of(World);
        if (game.SimpleAudioManager == this) game.SimpleAudioManager = null;
    }

}
