using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The invention's sounds go through the same mixer group as the persistent controller's effects
/// source, so the effects volume of the settings applies to them; an invention opened on its own
/// plays them straight out.
/// </summary>
internal static class InventionSound
{
    public static MixerGroup? EffectsGroup => GameController.audioSource?.OutputMixerGroup;

    /// <summary>A one-shot at the main camera's position (the world origin without a camera).</summary>
    public static void PlayAtCamera(AudioClip? clip) =>
        PlayAt(clip, World.Current.MainCamera?.Transform.Position ?? Vector3.Zero);

    public static void PlayAt(AudioClip? clip, Vector3 position)
    {
        if (clip is not null) AudioSource.PlayClipAtPoint(clip, position, 1f, EffectsGroup);
    }
}
