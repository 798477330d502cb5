using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// A moving piece of an invention. At start it remembers how it looks; when the lever runs the
/// invention it plays the clip of the first of its <c>conditions</c> that holds (else its
/// <c>defaultAnimation</c>); the clip's events call the sound and sprite operations below by name;
/// the lever's reset brings back the starting look. A component that shows a placed part gives
/// that part back to the finger when pressed, if the part's removal condition allows it.
/// Scene data: <c>enabledOnStart</c> (false: hidden, with its children, from the end of the
/// first frame until a part is placed), <c>hiddenOnStart</c> and <c>hideOnReset</c> (the sprite
/// is switched off), <c>defaultAnimation</c> (a clip path), <c>conditions</c> (paths of objects
/// with a <see cref="K0714_AnimationCondition"/>; when left empty, the conditions on this object
/// in component order), <c>detachedComponent</c> (path of the part this shows),
/// <c>sounds</c> (sound paths, addressed by index from the clip events), <c>DontAddCollider</c>,
/// <c>parentObject</c> (what hides when the part is taken out; default this object).
/// Clip events: <c>PlaySound</c> 0, <c>PlaySoundPitched</c> "0|0.5|1.2" (index|volume|pitch),
/// <c>FadeOutSound</c> / <c>FadeInSound</c> "0|0|0.5" (index|target volume|seconds, default 1),
/// <c>StopSound</c> 0, <c>StopAllSounds</c>, <c>PlaySpriteAnimation</c> "Name", <c>StopSpriteAnimation</c>.
/// </summary>
public sealed class K0714_InventionComponent : K0714_UserInputHandler, IEndOfFrameUpdate
{
    public const float defaultVolume = 1.0f;
    public const float MIN_TAP_TARGET = 1f;
    public const float DEFAULT_FADE_TIME = 1f;

    /// <summary>Any component's reset sets it; the lever clears it when a run starts. Running fades end at their next step while it is set.</summary>
    public static bool isToStopAllSoundFades { get => GameWorld.Current.StopAllSoundFades; set => GameWorld.Current.StopAllSoundFades = value; }

    public bool enabledOnStart = true;
    public bool hiddenOnStart;
    public bool hideOnReset;
    public ObjectAnimationClip? defaultAnimation;
    public List<K0714_AnimationCondition> conditions = [];
    public K0714_DetachedComponent? detachedComponent;
    public List<AudioClip> sounds = [];
    public bool DontAddCollider;
    public SceneObject? parentObject;
    public Sprite? sprite;
    public SpriteAnimation? spriteAnim;
    public Color orgSpriteColor;
    public K0714_InputScript? input;
    public Atlas? orgAtlas;
    public bool clickable = true;
    public int staticTextureIndex = -1;
    public Vector3 orgPos;
    public Vector3 orgScale;
    public Quaternion orgRot;
    public Vector2 spriteOrgScale;
    public List<AudioSource> audioSources = [];

    private bool _hidePending;

    protected internal override void OnFirstFrame()
    {
        sprite = GetComponent<Sprite>();
        if (sprite is null) Log.Error("NO SPRITE: " + Object.Path);
        else
        {
            orgAtlas = sprite.Atlas;
            spriteOrgScale = sprite.Scale;
            orgSpriteColor = sprite.Color;
            staticTextureIndex = sprite.ElementIndex;
        }
        spriteAnim = GetComponent<SpriteAnimation>();
        input = World.MainCamera?.GetComponent<K0714_InputScript>();
        orgPos = Transform.LocalPosition;
        orgRot = Transform.LocalRotation;
        orgScale = Transform.LocalScale;
        if (conditions.Count == 0) conditions = Object.GetComponents<K0714_AnimationCondition>();
        if (detachedComponent is not null && !DontAddCollider) CreateTapTarget(MIN_TAP_TARGET, MIN_TAP_TARGET);
        foreach (var clip in sounds)
        {
            var source = Object.AddComponent<AudioSource>();
            source.Clip = clip;
            source.OutputMixerGroup = InventionSound.EffectsGroup;
            audioSources.Add(source);
        }
        _hidePending = true;
    }

    /// <summary>The end of the starting frame, before it is drawn: the look is recorded, now it may hide.</summary>
    public void OnEndOfFrame(float deltaTime)
    {
        if (!_hidePending) return;
        _hidePending = false;
        if (hiddenOnStart && Renderer is { } r) r.Enabled = false;
        if (!enabledOnStart) Hierarchy.SetActiveRecursively(Object, false);
    }

    private Drawable? Renderer => GetComponent<Drawable>();

    /// <summary>Takes a placed part out: it comes back under the finger and this component hides.</summary>
    public override void OnPress(Vector3 pressPos)
    {
        if (!clickable) return;
        if (detachedComponent is null)
        {
            // Nothing to take out: the rest of the gesture goes nowhere.
            if (input is not null) input.currentInputHandler = null;
            return;
        }
        if (!detachedComponent.CanBeMoved()) return;
        Hierarchy.SetActiveRecursively(detachedComponent.Object, true);
        detachedComponent.OnPickUp();
        detachedComponent.OnPress(pressPos);
        if (input is not null) input.currentInputHandler = detachedComponent;
        Hierarchy.SetActiveRecursively(parentObject ?? Object, false);
    }

    /// <summary>Starts this component's part of a run; returns its length in seconds (0 when nothing plays).</summary>
    public float Animate()
    {
        clickable = false;
        foreach (var condition in conditions)
            if (condition is not null && condition.Evaluate()) return condition.PlayAnimation();
        if (defaultAnimation is null) return 0;
        Player.Play(defaultAnimation);
        return defaultAnimation.Length;
    }

    public void StopCurrentAnimation()
    {
        spriteAnim?.Stop();
        GetComponent<ObjectAnimation>()?.Stop();
    }

    public void Reset()
    {
        GameWorld.Of(World).StopAllSoundFades = true;
        // Back to the first pose of the last clip, so children it moved return too.
        if (GetComponent<ObjectAnimation>() is { CurrentClip: { } clip } player) player.Sample(clip.Name, 0);
        spriteAnim?.Stop();
        foreach (var source in Object.GetComponents<AudioSource>()) source.Stop();
        if (staticTextureIndex >= 0 && sprite is not null)
        {
            if (orgAtlas is null) Log.Error("orgAtlas gobj: " + sprite.Object.Name);
            sprite.SetAtlas(orgAtlas, staticTextureIndex);
            sprite.Scale = spriteOrgScale;
            sprite.Color = orgSpriteColor;
        }
        if (hideOnReset && Renderer is { } r) r.Enabled = false;
        Transform.LocalPosition = orgPos;
        Transform.LocalRotation = orgRot;
        Transform.LocalScale = orgScale;
        foreach (var condition in conditions) condition?.StopDelayedPlay();
        clickable = true;
    }

    public void MakeClickable(bool isClickable) => clickable = isClickable;

    private ObjectAnimation Player => GetComponent<ObjectAnimation>() ?? Object.AddComponent<ObjectAnimation>();

    // ----- operations the clips' events call -----

    public void PlaySound(int index)
    {
        if (SourceAt(index) is not { } source) return;
        source.Clip = sounds[index];
        source.Volume = defaultVolume;
        source.Play();
    }

    /// <summary>"index|volume|pitch"; anything else is ignored.</summary>
    public void PlaySoundPitched(string variables)
    {
        if (!AnimationEventText.TryParse(variables, 3, out var index, out var numbers)) return;
        if (SourceAt(index) is not { } source) return;
        source.Clip = sounds[index];
        source.Volume = Math.Clamp(numbers[0], 0f, 1f);
        source.Pitch = numbers[1];
        source.Play();
    }

    public void FadeOutSound(string variables) => StartSequence(FadeRoutine(variables, fadeOut: true));
    public void FadeInSound(string variables) => StartSequence(FadeRoutine(variables, fadeOut: false));

    public void StopSound(int index) => SourceAt(index)?.Stop();

    public void StopAllSounds()
    {
        foreach (var source in audioSources) source.Stop();
    }

    public void PlaySpriteAnimation(string animationName)
    {
        Log.Info(animationName);
        if (Renderer is { } r) r.Enabled = true;
        spriteAnim ??= GetComponent<SpriteAnimation>() ?? Object.AddComponent<SpriteAnimation>();
        spriteAnim.Play(animationName);
    }

    public void StopSpriteAnimation() => spriteAnim?.Stop();

    private AudioSource? SourceAt(int index) => index >= 0 && index < sounds.Count && index < audioSources.Count ? audioSources[index] : null;

    private bool TryParseFade(string? variables, out AudioSource source, out float target, out float time)
    {
        source = null!;
        target = 0;
        time = DEFAULT_FADE_TIME;
        if (!AnimationEventText.TryParse(variables, 2, out var index, out var numbers) || SourceAt(index) is not { } s) return false;
        source = s;
        target = Math.Clamp(numbers[0], 0f, 1f);
        if (numbers.Length > 1) time = numbers[1];
        return true;
    }

    /// <summary>
    /// Moves a source's volume towards the target once a frame; a reset interrupts it after its
    /// first step. A fade-out stops the source at the end and puts its volume back; a fade-in of
    /// no time does nothing.
    /// </summary>
    private IEnumerator<Wait> FadeRoutine(string variables, bool fadeOut)
    {
        var name = fadeOut ? "FadeOutSound" : "FadeInSound";
        Log.Info($"{Object.Name}: {name} \"{variables}\" starts");
        if (!TryParseFade(variables, out var source, out var target, out var time))
        {
            Log.Warning($"Animation Event {name} had faulty input: " + variables);
            yield break;
        }
        var first = true;
        while (fadeOut ? source.Volume > target : source.Volume < target && time != 0)
        {
            if (!first && GameWorld.Of(World).StopAllSoundFades)
            {
                Log.Info("was interrupted!");
                break;
            }
            first = false;
            source.Volume = MoveTowards(source.Volume, target, World.Time.DeltaTime / time);
            yield return Wait.NextFrame;
        }
        if (fadeOut)
        {
            source.Stop();
            source.Volume = defaultVolume;
        }
        Log.Info($"{Object.Name}: {name} \"{variables}\" ends");
    }

    private static float MoveTowards(float from, float to, float step) =>
        Math.Clamp(from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step), 0f, 1f);
}
