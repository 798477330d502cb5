using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>Plays one of its clips, drawn at random, when an animation or a control calls it.</summary>
public sealed class RandomAudioFromEvent : Component
{
    // Set in scene data.
    public AudioSource? audioSource;
    public AudioClip[] clips = [];

    public void PlayOneShotRandom()
    {
        if (audioSource is null || clips is not { Length: > 0 }) return;
        audioSource.PlayOneShot(clips[World.Random.Range(0, clips.Length)]);
    }
}
