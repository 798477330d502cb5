using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The narrator's voice and face: the lines he and the cat say (through the effects source, with
/// captions), his moving mouth, his blinking, and until when a line is still heard.
/// </summary>
internal sealed class NarratorVoice
{
    private readonly Brommel _narrator;
    private readonly SceneObject? _blink;
    private readonly SpriteAnimation? _mouthAnim;
    // Game time at which the last line he or the cat began stops sounding; a cut speech plays on.
    private double _voiceEndsAt;

    public NarratorVoice(Brommel narrator)
    {
        _narrator = narrator;
        _blink = narrator.Object.FindChild("Blink");
        _mouthAnim = narrator.Object.FindChild("BrommelMouth")?.GetComponent<SpriteAnimation>();
        if (_blink is null) Log.Warning($"Quillhaven: {narrator.Object.Path} has no child \"Blink\"; the narrator does not blink.");
        if (_mouthAnim is null) Log.Warning($"Quillhaven: {narrator.Object.Path} has no sprite animation on \"BrommelMouth\"; his mouth stays still.");
    }

    private World World => _narrator.World;

    /// <summary>A line of his or the cat's is still heard.</summary>
    public bool IsHeard => World.Time.Now < _voiceEndsAt;

    // Every clip the narrator uses comes through these three lookups.
    public static AudioClip? Line(string id) => Sound.GetLocalized(id);
    public static AudioClip? IntroductionOf(string inventionSceneName) => Sound.GetInventionIntroduction(inventionSceneName);
    public static AudioClip? Effect(string name) => Sound.GetSFX(name);

    public float Voiced(float length)
    {
        _voiceEndsAt = Math.Max(_voiceEndsAt, World.Time.Now + length);
        return length;
    }

    /// <summary>Plays the clip on the effects source and moves the mouth for its length; a missing clip takes no time.</summary>
    public float PlayClip(AudioClip? clip)
    {
        var length = Voiced(GameController.PlaySound(clip));
        _narrator.StartSequence(TalkRoutine(length));
        return length;
    }

    public IEnumerator<Wait> TalkRoutine(float length)
    {
        _mouthAnim?.Play(Brommel.MOUTH_TALKING);
        yield return Wait.Seconds(length);
        _mouthAnim?.Stop();
        _mouthAnim?.Play(Brommel.MOUTH_NEUTRAL);
    }

    public void Mouth(string animation) => _mouthAnim?.Play(animation);

    public void StopMouth() => _mouthAnim?.Stop();

    /// <summary>
    /// Plays one of the clips, drawn uniformly, without moving the mouth (the caller does); with
    /// the clips' voice line ids, in the same order, it is captioned.
    /// </summary>
    public float PlayRandomAudioClipFrom(IReadOnlyList<AudioClip?> clips, IReadOnlyList<string>? captionIds = null)
    {
        if (clips.Count == 0) return 0f;
        var drawn = World.Random.Range(0, clips.Count);
        var length = Voiced(GameController.PlaySound(clips[drawn]));
        CaptionBand.Show(captionIds?.ElementAtOrDefault(drawn), length, spokenByCat: false);
        return length;
    }

    /// <summary>The narrator says the line; the length to wait comes back (0 for a missing clip).</summary>
    public float Says(string id)
    {
        var length = PlayClip(Line(id));
        CaptionBand.Show(id, length, spokenByCat: false);
        return length;
    }

    /// <summary>The cat says the line; without a cat the line is skipped and takes no time.</summary>
    public float CatSays(string id)
    {
        if (_narrator.mossik is not { } cat)
        {
            Log.Warning($"Quillhaven: the narrator has no cat to say \"{id}\"; the line is skipped.");
            return 0f;
        }
        var length = Voiced(cat.PlayClip(Line(id)));
        CaptionBand.Show(id, length, spokenByCat: true);
        return length;
    }

    public IEnumerator<Wait> IdleBlinking()
    {
        while (true)
        {
            var blinks = World.Random.Range(1, 3);
            for (var i = 0; i < blinks; i++)
            {
                _blink?.SetActive(true);
                yield return Wait.Seconds(0.2f);
                _blink?.SetActive(false);
                yield return Wait.Seconds(0.1f);
            }
            yield return Wait.Seconds(World.Random.Range(1.0f, 3.0f));
        }
    }
}
