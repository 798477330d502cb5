using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The inventor's cat. It idles for its whole life (blinks and tail swishes at random), talks
/// when a conversation makes it, and walks in from the left and out again in the bonus
/// invention. The idle pauses while a walk is under way.
/// </summary>
public sealed class Mossik : Component
{
    // The walk clips carry the cat in and out within this time.
    private const float WALK_SECONDS = 1.35f;
    private const float BLINK_SECONDS = 0.2f;

    private SceneObject _gameObject = null!;
    private Transform _transform = null!;
    private SceneObject? _body, _tail, _mouth, _blink;
    private Sprite? _bodySprite, _tailSprite, _mouthSprite, _blinkSprite;
    private SpriteAnimation? _bodySpriteAnim, _tailSpriteAnim, _mouthSpriteAnim, _blinkSpriteAnim;
    public bool isOnScreen;
    public bool isMoving;

    protected internal override void OnCreated()
    {
        _gameObject = Object;
        _transform = Transform;
        (_body, _bodySprite, _bodySpriteAnim) = Part("Body");
        (_tail, _tailSprite, _tailSpriteAnim) = Part("Tail");
        (_mouth, _mouthSprite, _mouthSpriteAnim) = Part("Mouth");
        (_blink, _blinkSprite, _blinkSpriteAnim) = Part("Blink");
        if (_transform.Parent is { } parent)
            parent.Position = parent.Position with { Z = -20 };
        StartSequence(Idle());
    }

    private (SceneObject?, Sprite?, SpriteAnimation?) Part(string name)
    {
        var child = Object.FindChild(name);
        if (child is null) Log.Warning($"Quillhaven: the cat has no child \"{name}\".");
        return (child, child?.GetComponent<Sprite>(), child?.GetComponent<SpriteAnimation>());
    }

    private IEnumerator<Wait> Idle()
    {
        PlayBodySpriteAnim("MossikIdle");
        _tail?.SetActive(true);
        _mouth?.SetActive(true);
        _blink?.SetActive(false);
        var random = World.Random;
        while (true)
        {
            while (isMoving) yield return Wait.EndOfFrame;
            var t = random.Range(1.0f, 4.0f);
            var pattern = IdlePattern(random.Range(1, 40));
            if (pattern == BlinkPattern.OnceBefore)
            {
                yield return Wait.For(Blink());
            }
            else if (pattern == BlinkPattern.Twice)
            {
                yield return Wait.For(Blink());
                yield return Wait.Seconds(BLINK_SECONDS);
                yield return Wait.For(Blink());
                yield return Wait.Seconds(BLINK_SECONDS);
            }
            PlayTailSpriteAnim("MossikTail");
            if (pattern == BlinkPattern.OnceAfter) yield return Wait.For(Blink());
            yield return Wait.Seconds(t);
        }
    }

    internal enum BlinkPattern { OnceBefore, Twice, None, OnceAfter }

    /// <summary>What one idle pass does for a draw from 1 to 39: 9, 10, 10 and 10 of the draws.</summary>
    internal static BlinkPattern IdlePattern(int r) =>
        r < 10 ? BlinkPattern.OnceBefore : r < 20 ? BlinkPattern.Twice : r >= 30 ? BlinkPattern.OnceAfter : BlinkPattern.None;

    private IEnumerator<Wait> Blink()
    {
        _blink?.SetActive(true);
        yield return Wait.Seconds(BLINK_SECONDS);
        _blink?.SetActive(false);
    }

    /// <summary>Starts the walk in; callers call it only while the cat is off screen.</summary>
    public void EnterScene() => StartSequence(Enter());

    /// <summary>Starts the walk out, unless the cat is walking or not on screen.</summary>
    public void ExitScene()
    {
        if (isMoving || !isOnScreen) return;
        StartSequence(Exit());
    }

    private IEnumerator<Wait> Enter()
    {
        isMoving = true;
        _blink?.SetActive(false);
        _tail?.SetActive(false);
        _mouth?.SetActive(false);
        _gameObject.GetComponent<ObjectAnimation>()?.Play("MossikEnter");
        PlayBodySpriteAnim("MossikWalk");
        yield return Wait.Seconds(WALK_SECONDS);
        StopBodySpriteAnim();
        PlayBodySpriteAnim("MossikIdle");
        _tail?.SetActive(true);
        _mouth?.SetActive(true);
        _blink?.SetActive(false);
        isOnScreen = true;
        isMoving = false;
    }

    private IEnumerator<Wait> Exit()
    {
        _tailSpriteAnim?.Stop();
        PlayTailSpriteAnim("MossikTailNeutral");
        _blink?.SetActive(false);
        yield return Wait.Seconds(0.2f);
        Mirror();
        isMoving = true;
        yield return Wait.Seconds(0.2f);
        _tail?.SetActive(false);
        _mouth?.SetActive(false);
        _gameObject.GetComponent<ObjectAnimation>()?.Play("MossikExit");
        PlayBodySpriteAnim("MossikWalk");
        yield return Wait.Seconds(WALK_SECONDS);
        StopBodySpriteAnim();
        PlayBodySpriteAnim("MossikIdle");
        _tailSpriteAnim?.Stop();
        PlayTailSpriteAnim("MossikTailNeutral");
        Mirror();
        isOnScreen = false;
        isMoving = false;
    }

    private void Mirror()
    {
        var s = _transform.LocalScale;
        _transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>Plays the clip on the game's effects source and moves the mouth for its length.</summary>
    public float PlayClip(AudioClip? clip)
    {
        var length = GameController.PlaySound(clip);
        StartSequence(TalkRoutine(length));
        return length;
    }

    public IEnumerator<Wait> TalkRoutine(float length)
    {
        PlayMouthSpriteAnim("MossikTalk");
        yield return Wait.Seconds(length);
        _mouthSpriteAnim?.Stop();
        PlayMouthSpriteAnim("MossikNeutralMouth");
    }

    public void PlayBodySpriteAnim(string name) => _bodySpriteAnim?.Play(name);
    public void StopBodySpriteAnim() => _bodySpriteAnim?.Stop();
    public void PlayTailSpriteAnim(string name) => _tailSpriteAnim?.Play(name);
    public void PlayMouthSpriteAnim(string name) => _mouthSpriteAnim?.Play(name);
    public void PlayBlinkSpriteAnim(string name) => _blinkSpriteAnim?.Play(name);

    public Sprite? BodySprite => _bodySprite;
    public Sprite? TailSprite => _tailSprite;
    public Sprite? MouthSprite => _mouthSprite;
    public Sprite? BlinkSprite => _blinkSprite;
}
