/*
 * Runs a sprite cat through timed sequences: each action starts a coroutine that shows or hides
 * the parts, plays clips by name and waits fixed times. OnCreated collects the components of the
 * parts and the audio source, and OnFirstFrame then loads the voice lines. Enter passes into the
 * idle loop by itself, and that loop goes on until Exit stops the running sequences. Talking runs
 * in its own sequence beside the idling and returns the line's length, so a caller can time its
 * next step.
 */
using System.Globalization;
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The older narrator's cat: enters, speaks, idles with blinks and tail wags, and leaves. Its
/// parts are separate sprite objects (scene data <c>body</c>, <c>tail</c>, <c>mouth</c>,
/// <c>blink</c>, each with a Sprite and a SpriteAnimation); the walks are the clips "MossikEnter"
/// and "MossikExit" of the cat's own ObjectAnimation, and its voices play on its AudioSource.
/// </summary>
public sealed class K0714_Mossik : Component
{
    public const string INTRO_FOLDER = "Mossik/Intro";
    /// <summary>
    /// The order is the index PlayDiplomaClip takes: 0 plays 005_06 and 1 plays 005_04.
    /// </summary>
    public static readonly string[] DiplomaClips = ["Mossik/Diploma/005_06", "Mossik/Diploma/005_04"];
    /// <summary>
    /// The sequences wait this long and do not ask whether the walk clip has ended, so a walk clip
    /// of another length needs this value changed with it.
    /// </summary>
    public const float WALK_SECONDS = 1.35f;
    /// <summary>
    /// Both the time the blink part is shown and the gap inside a double blink, which therefore
    /// takes 0.6 seconds.
    /// </summary>
    public const float BLINK_SECONDS = 0.2f;
    public const float TURN_SECONDS = 0.2f;

    public bool isDiplomaScene;
    public SceneObject? body, tail, mouth, blink;
    public List<AudioClip> introSounds = [];
    /// <summary>
    /// A line that was not found keeps its place as null, so index 1 stays the second line; Say
    /// treats null like an index out of range.
    /// </summary>
    public List<AudioClip?> diplomaSounds = [];
    public Sprite? bodySprite, tailSprite, mouthSprite;
    public SpriteAnimation? bodySpriteAnim, tailSpriteAnim, blinkSpriteAnim, mouthSpriteAnim;
    private AudioSource? _audio;

    /// <summary>What one idle pass does.</summary>
    public enum IdleAction { Blink, TwoBlinks, Tail, TailAndBlink }

    /// <summary>The idle pass for a draw from 1 to 39: 9, 10, 10 and 10 of the draws.</summary>
    public static IdleAction IdleActionFor(int a) =>
        a <= 9 ? IdleAction.Blink : a <= 19 ? IdleAction.TwoBlinks : a <= 29 ? IdleAction.Tail : IdleAction.TailAndBlink;

    protected internal override void OnCreated()
    {
        bodySprite = body?.GetComponent<Sprite>();
        tailSprite = tail?.GetComponent<Sprite>();
        mouthSprite = mouth?.GetComponent<Sprite>();
        bodySpriteAnim = body?.GetComponent<SpriteAnimation>();
        tailSpriteAnim = tail?.GetComponent<SpriteAnimation>();
        blinkSpriteAnim = blink?.GetComponent<SpriteAnimation>();
        mouthSpriteAnim = mouth?.GetComponent<SpriteAnimation>();
        if (body is null || tail is null || mouth is null || blink is null)
            Log.Warning($"Quillhaven: {Object.Path}: K0714_Mossik needs body, tail, mouth and blink; the missing parts stay still.");
        // The depth goes on the parent when there is one, else on the cat itself; x and y stay as
        // they are.
        var container = Transform.Parent ?? Transform;
        container.Position = container.Position with { Z = -20 };
        _audio = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
    }

    protected internal override void OnFirstFrame()
    {
        // Only the list for the current scene is filled here.
        if (K0714_Brommel.IsMenu) introSounds = Sound.GetLegacyVoices(INTRO_FOLDER);
        else diplomaSounds = [Sound.GetLegacyVoice(DiplomaClips[0]), Sound.GetLegacyVoice(DiplomaClips[1])];
        // The blink clip is started once; BlinkOnce afterwards only shows and hides the part.
        PlayBlinkSpriteAnim("MossikBlink");
    }

    // ----- walking -----

    public void Enter() => StartSequence(Entering());

    /// <summary>
    /// The body walks alone: the other parts are hidden until Idling shows tail and mouth again,
    /// and the blink part waits for the first blink.
    /// </summary>
    private IEnumerator<Wait> Entering()
    {
        blink?.SetActive(false);
        tail?.SetActive(false);
        mouth?.SetActive(false);
        PlayWalk("MossikEnter");
        PlayBodySpriteAnim("MossikWalk");
        yield return Wait.Seconds(WALK_SECONDS);
        StopBodySpriteAnim();
        Idle();
    }

    public void Exit()
    {
        // The idle loop has no end of its own; left running, it would blink and wag during the
        // walk out.
        StopAllSequences();
        StartSequence(Exiting());
    }

    private IEnumerator<Wait> Exiting()
    {
        PlayTailSpriteAnim("MossikTailNeutral");
        // Stopping the sequences can cut a blink short while its part is still shown, so it is
        // hidden here.
        blink?.SetActive(false);
        Turn();
        yield return Wait.Seconds(TURN_SECONDS);
        tail?.SetActive(false);
        mouth?.SetActive(false);
        PlayWalk("MossikExit");
        PlayBodySpriteAnim("MossikWalk");
        yield return Wait.Seconds(WALK_SECONDS);
        PlayBodySpriteAnim("MossikIdle");
        PlayTailSpriteAnim("MossikTailNeutral");
        // Turn only toggles, so this second call undoes the first and the cat faces its starting
        // way again.
        Turn();
    }

    /// <summary>Faces the other way: the sprites mirror and the tail swaps sides.</summary>
    private void Turn()
    {
        foreach (var sprite in new[] { bodySprite, tailSprite, mouthSprite })
            if (sprite is not null) sprite.MirrorX = !sprite.MirrorX;
        // Mirroring flips only the picture, so the tail's offset must change sign too: x 0.4
        // becomes -0.4, and the next turn brings it back.
        if (tail is not null) tail.Transform.LocalPosition = tail.Transform.LocalPosition with { X = -tail.Transform.LocalPosition.X };
    }

    private void PlayWalk(string clip)
    {
        // A missing component or clip only logs a warning; the calling sequence still waits its
        // full walk time.
        if (GetComponent<ObjectAnimation>() is { } animation && animation[clip] is not null) animation.Play(clip);
        else Log.Warning($"Quillhaven: {Object.Path} has no object animation \"{clip}\" to walk with.");
    }

    // ----- idling -----

    public void Idle() => StartSequence(Idling());

    private IEnumerator<Wait> Idling()
    {
        PlayBodySpriteAnim("MossikIdle");
        tail?.SetActive(true);
        mouth?.SetActive(true);
        var random = World.Random;
        while (true)
        {
            var r = random.Range(1f, 4f);
            // The upper bound is left out, so the draw is 1 to 39. A draw of 25 wags the tail, and
            // 35 wags and blinks.
            var a = random.Range(1, 40);
            Log.Info("while " + a.ToString(CultureInfo.InvariantCulture));
            var action = IdleActionFor(a);
            // The wag is started but not waited for, so in TailAndBlink both are seen together.
            if (action is IdleAction.Tail or IdleAction.TailAndBlink) PlayTailSpriteAnim("MossikTail");
            if (action is IdleAction.Blink or IdleAction.TailAndBlink) yield return Wait.For(BlinkOnce());
            if (action == IdleAction.TwoBlinks)
            {
                yield return Wait.For(BlinkOnce());
                yield return Wait.Seconds(BLINK_SECONDS);
                yield return Wait.For(BlinkOnce());
            }
            // Counted from the end of the blinking: with r at 2, a double blink makes the pass 2.6
            // seconds long. For Tail this is the only wait in the pass, and without it the endless
            // loop could keep control.
            yield return Wait.Seconds(r);
        }
    }

    private IEnumerator<Wait> BlinkOnce()
    {
        blink?.SetActive(true);
        yield return Wait.Seconds(BLINK_SECONDS);
        blink?.SetActive(false);
    }

    // ----- talking -----

    public float PlayIntroClip(int index)
    {
        Log.Info("introSounds: " + introSounds.Count.ToString(CultureInfo.InvariantCulture) + "index: " + index.ToString(CultureInfo.InvariantCulture));
        return Say(introSounds, index);
    }

    public float PlayDiplomaClip(int index) => Say(diplomaSounds, index);

    /// <summary>Plays the line on the cat's own source with a talking mouth for its length; a missing line takes no time.</summary>
    private float Say(IReadOnlyList<AudioClip?> clips, int index)
    {
        if (index < 0 || index >= clips.Count || clips[index] is not { } clip)
        {
            Log.Warning($"Quillhaven: {Object.Path} has no line at index {index} of {clips.Count}; it says nothing.");
            // Zero lets a caller that waits for the line go straight on.
            return 0f;
        }
        if (_audio is not null)
        {
            _audio.Clip = clip;
            _audio.Play();
        }
        // Mouth and returned length depend on the clip alone, so the timing holds even without a
        // source.
        StartSequence(Talking(clip.Length));
        return clip.Length;
    }

    private IEnumerator<Wait> Talking(float seconds)
    {
        PlayMouthSpriteAnim("MossikTalk");
        yield return Wait.Seconds(seconds);
        PlayMouthSpriteAnim("MossikNeutralMouth");
    }

    /// <summary>
    /// These helpers do nothing when the part or its animation is missing, so the sequences need no
    /// checks of their own.
    /// </summary>
    public void PlayBodySpriteAnim(string anim) => bodySpriteAnim?.Play(anim);
    public void StopBodySpriteAnim() => bodySpriteAnim?.Stop();
    public void PlayTailSpriteAnim(string anim) => tailSpriteAnim?.Play(anim);
    public void PlayMouthSpriteAnim(string anim) => mouthSpriteAnim?.Play(anim);
    public void PlayBlinkSpriteAnim(string anim) => blinkSpriteAnim?.Play(anim);
}
