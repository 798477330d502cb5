using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>Plays an effect through the older audio manager when a control or an animation calls it.</summary>
public sealed class PlayAudio : Component
{
    public void PlaySFX(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error("Failed to play audio since it was null (probably from UI)");
            return;
        }
        AudioManager.Instance?.PlaySFX(clip);
    }

    /// <summary>Plays the clip at a resource path ("sfx/Button_click").</summary>
    public static void PlaySFX(string? resource)
    {
        if (string.IsNullOrEmpty(resource))
        {
            Log.Error("Failed to play audio with resource: " + resource);
            return;
        }
        if (World.Current.Resources.Load<AudioClip>(resource) is { } clip) AudioManager.Instance?.PlaySFX(clip);
    }
}
