using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// The older, self-contained narrator of a scene: the inventor walks in from the right edge,
/// speaks with a talking mouth and random blinks, and walks out again. Nothing else in the game
/// calls him; he starts with his scene, and which speech he gives follows from the scene (menu,
/// diploma scene, invention) and from a few stored strings and integers of his own. He sits on
/// the inventor's sprite object, a child of a container that he positions; the cat is the
/// <see cref="K0714_Mossik"/> on the object "Mossik" when the scene has one.
/// Scene data: <c>isDiplomaScene</c>, <c>blinkSprite</c>, <c>mouthAnim</c>, <c>objectiveClip</c>,
/// <c>finalInventionClips</c>; walks are the clips "BrommelIn" and "BrommelOut" of the object's
/// ObjectAnimation; voices play on the object's AudioSource.
/// </summary>
public sealed class K0714_Brommel : Component, IFrameUpdate
{
    public const string BROMMEL_IN = "BrommelIn";
    public const string BROMMEL_OUT = "BrommelOut";
    public const string MOUTH_TALKING = "BrommelMouth";
    public const string MOUTH_NEUTRAL = "BrommelNeutralMouth";
    public const string MOUTH_SMILE = "BrommelSmile";
    public const string AWARD_OBJECT_NAME = "Award";
    public const string CAT_OBJECT_NAME = "Mossik";
    public const string INTRO_FOLDER = "Brommel/Intro";
    public const string END_FOLDER = "Brommel/End";
    public const string BONUS_INVENTION_CLIP = "Brommel/BonusInventions/010_02";
    public const string ENCOURAGE_FOLDER = "Brommel/Encourage";
    public const string HELP_FOLDER = "Brommel/Help";
    public const string AWARD_FOLDER = "Brommel/Award";
    public const string DIPLOMA_CLIP = "Brommel/Diploma/012_01";

    /// <summary>The pause between the lines of the introduction.</summary>
    public const float PAUSE = 0.5f;
    /// <summary>The award's show, which the speech waits for whatever the award draws.</summary>
    public const float AWARD_SECONDS = 5.7f;
    private const float BLINK_SHOWN = 0.2f;
    private const float BLINK_HIDDEN = 0.1f;
    private const float PARKED_Y = -0.5f;
    private const float PARKED_Z = -5f;

    public bool isDiplomaScene;
    public SceneObject? blinkSprite;
    public SpriteAnimation? mouthAnim;
    public BoxCollider? boxCollider;
    public List<AudioClip> introClips = [];
    public List<AudioClip> endClips = [];
    public AudioClip? brommelsInventionsIntroClip;
    public AudioClip? allBrommelsInventionsCompletedClip;
    public AudioClip? bonusInventionClip;
    public AudioClip? getDiplomaClip;
    public AudioClip? objectiveClip;
    public List<AudioClip?> finalInventionClips = [];
    public List<AudioClip> helpClips = [];
    public List<AudioClip> encourageClips = [];
    public List<AudioClip> awardClips = [];
    public bool playIntro = true;
    public bool playEnding;
    public bool newInventions;
    public Vector3 outPos;
    public SpriteAnimation? spriteAnim;
    public K0714_Award? award;
    public K0714_Mossik? mossik;
    public bool brommelOut;
    public bool pressed;
    public bool removeMouseLogic;
    public bool dontInterrupt;
    private AudioSource? _audio;

    private static Settings.InventionMode Mode => Settings.gameMode;

    /// <summary>The menu is the scene of that name (or the one being moved to).</summary>
    public static bool IsMenu => GameController.GetCurrentSceneName() == Settings.MENU_SCENE_NAME;

    /// <summary>
    /// An invention scene carries the narrator in a presenting game mode. The diploma scene is
    /// never one: it is outside the menu too, and would otherwise get the objective speech.
    /// </summary>
    public bool IsInvention => !IsMenu && !isDiplomaScene && Mode is Settings.InventionMode.Brommel or Settings.InventionMode.Mossik;

    public bool IsCatInvention => IsInvention && Mode == Settings.InventionMode.Mossik;

    protected internal override void OnCreated()
    {
        spriteAnim = GetComponent<SpriteAnimation>();
        _audio = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
    }

    protected internal override void OnFirstFrame()
    {
        boxCollider = GetComponent<BoxCollider>();
        // The engine keeps no build list; the scene's place among the scene files stands for it.
        var name = World.ActiveScene.Name;
        var index = World.Scenes.SceneNames().ToList().IndexOf(name);
        Log.Info("sceneIndex:" + index.ToString(CultureInfo.InvariantCulture) + " name: " + name);
        MoveToScreenEdge();
        ReadStoredState();
        LoadVoices();
        if (IsCatInvention) award = World.Find(AWARD_OBJECT_NAME)?.GetComponent<K0714_Award>();
        else if (IsMenu)
        {
            InputManager.Instance.ThrowMouseEvent += MouseLogic;
            removeMouseLogic = true;
        }
        FitCollider();
        mossik = World.Find(CAT_OBJECT_NAME)?.GetComponent<K0714_Mossik>();
        blinkSprite?.SetActive(false);
        StartBrommel();
    }

    protected internal override void OnDestroyed()
    {
        if (!removeMouseLogic) return;
        InputManager.Instance.ThrowMouseEvent -= MouseLogic;
        removeMouseLogic = false;
    }

    private void ReadStoredState()
    {
        var store = World.Preferences;
        playIntro = !(store.GetString(Settings.StoredKeys.LEGACY_INTRO_STATUS) == Settings.StoredKeys.LEGACY_INTRO_PLAYED
            || store.GetString(Settings.StoredKeys.LEGACY_INTRO_STATUS_2) == Settings.StoredKeys.LEGACY_INTRO_2_PLAYED);
        playEnding = store.GetString(Settings.StoredKeys.LEGACY_ENDING_STATUS) == Settings.StoredKeys.LEGACY_PLAY_ENDING
            || store.GetString(Settings.StoredKeys.LEGACY_ENDING_STATUS_2) == Settings.StoredKeys.LEGACY_PLAY_ENDING_2;
        newInventions = store.GetInt(Settings.StoredKeys.LEGACY_BONUS_INVENTIONS_UNLOCKED) == 0
            && store.GetInt(Settings.StoredKeys.LEGACY_FACEBOOK_LIKE_STATUS) == 1;
    }

    private void LoadVoices()
    {
        Log.Info("Brommel uses language: " + Settings.languageUsed);
        if (IsMenu)
        {
            introClips = Sound.GetLegacyVoices(INTRO_FOLDER);
            if (playEnding) endClips = Sound.GetLegacyVoices(END_FOLDER);
            if (newInventions)
            {
                bonusInventionClip = Sound.GetLegacyVoice(BONUS_INVENTION_CLIP);
                return;
            }
        }
        if (!isDiplomaScene)
        {
            encourageClips = Sound.GetLegacyVoices(ENCOURAGE_FOLDER);
            helpClips = Sound.GetLegacyVoices(HELP_FOLDER);
            if (Mode == Settings.InventionMode.Mossik) awardClips = Sound.GetLegacyVoices(AWARD_FOLDER);
        }
        else getDiplomaClip = Sound.GetLegacyVoice(DIPLOMA_CLIP);
    }

    /// <summary>In the menu the collider takes clicks at the object's own scale; elsewhere clicks are not his.</summary>
    private void FitCollider()
    {
        if (!IsMenu)
        {
            foreach (var collider in Object.GetComponents<BoxCollider>()) World.DestroyImmediate(collider);
            boxCollider = null;
            return;
        }
        if (boxCollider is null) return;
        var scale = Transform.LocalScale;
        var size = boxCollider.Size;
        boxCollider.Size = new Vector3(size.X / scale.X, size.Y / scale.Y, 0f);
        boxCollider.Center *= 1f / scale.X;
    }

    /// <summary>The first matching case decides what he does when his scene starts.</summary>
    public void StartBrommel()
    {
        if (IsInvention)
        {
            Log.Info("SHOW OBJECTIVE");
            ShowObjective();
        }
        else if (isDiplomaScene) StartSequence(DiplomaSpeech());
        else if (playIntro)
        {
            if (IsMenu) StartSequence(Introduction(comeIn: true));
        }
        else if (playEnding)
        {
            if (IsMenu) StartSequence(EndingSpeech());
        }
        else if (!newInventions) MoveIntoScreen();
        else if (IsMenu) StartSequence(NewInventionsSpeech());
    }

    // ----- placing -----

    private float HalfSpriteWidth => GetComponent<Sprite>()?.WorldBounds.Extents.X ?? 0f;

    private float ScreenEdgeX()
    {
        var screen = World.Device.ScreenSize;
        var size = World.MainCamera?.OrthographicSize ?? 0f;
        return screen.X / Math.Max(1f, screen.Y) * size;
    }

    private Transform Container => Transform.Parent ?? Transform;

    /// <summary>Parks the inventor just beyond the right edge (outside the menu).</summary>
    public void MoveToScreenEdge()
    {
        if (IsMenu) return;
        Log.Info("Brommel move to screen edge");
        Container.Position = new Vector3(ScreenEdgeX() + HalfSpriteWidth, PARKED_Y, PARKED_Z);
        outPos = Transform.LocalPosition;
    }

    /// <summary>Stands the inventor just inside the right edge (outside the menu).</summary>
    public void MoveIntoScreen()
    {
        if (IsMenu) return;
        Log.Info("Brommel move into screen");
        Container.Position = new Vector3(ScreenEdgeX() - HalfSpriteWidth, PARKED_Y, PARKED_Z);
    }

    // ----- the speeches -----

    public void ShowObjective() => StartSequence(ObjectiveSpeech());

    private IEnumerator<Wait> ObjectiveSpeech()
    {
        yield return Wait.Seconds(1f);
        PlayWalk(BROMMEL_IN);
        brommelOut = true;
        yield return Wait.Seconds(2f);
        StartBlinking();
        yield return Wait.For(Talk(Play(objectiveClip)));
        yield return Wait.Seconds(0.5f);
        PlayWalk(BROMMEL_OUT);
        brommelOut = false;
    }

    public void OnInventionFinished(bool giveAward) => StartSequence(InventionFinishedSpeech(giveAward));

    private IEnumerator<Wait> InventionFinishedSpeech(bool giveAward)
    {
        dontInterrupt = true;
        PlayMouth(MOUTH_NEUTRAL);
        PlayWalk(BROMMEL_IN);
        yield return Wait.Seconds(1f);
        yield return Wait.For(Talk(PlayRandomAudioClipFrom(encourageClips)));
        if (giveAward)
        {
            yield return Wait.Seconds(0.3f);
            yield return Wait.For(Talk(PlayRandomAudioClipFrom(awardClips)));
            if (award is not null) award.StartSequence(award.ShowAwardRoutine());
            yield return Wait.Seconds(AWARD_SECONDS);
            PlayMouth(MOUTH_NEUTRAL);
        }
        PlayWalk(BROMMEL_OUT);
        yield return Wait.Seconds(0.9f);
        EnableInventionComponents();
        dontInterrupt = false;
    }

    public void OnFinalInventionFinished()
    {
        World.Preferences.SetString(Settings.StoredKeys.LEGACY_ENDING_STATUS, Settings.StoredKeys.LEGACY_PLAY_ENDING);
        StartSequence(FinalInventionSpeech());
    }

    // The inventor stays in and uninterruptible: the scene moves on after the final invention.
    private IEnumerator<Wait> FinalInventionSpeech()
    {
        dontInterrupt = true;
        PlayMouth(MOUTH_SMILE);
        PlayWalk(BROMMEL_IN);
        yield return Wait.Seconds(1.5f);
        yield return Wait.For(Talk(PlaySpecificAudioClipFrom(finalInventionClips, 0)));
        yield return Wait.Seconds(1f);
        yield return Wait.For(Talk(PlaySpecificAudioClipFrom(finalInventionClips, 1)));
        yield return Wait.Seconds(0.5f);
    }

    public void OnFinalBrommelInventionFinsihed() => StartSequence(OneFrame());

    private static IEnumerator<Wait> OneFrame()
    {
        yield return Wait.NextFrame;
    }

    public void OnAllInventionsCompleted() => StartSequence(EndingSpeech());

    private IEnumerator<Wait> EndingSpeech()
    {
        pressed = true;
        StartBlinking();
        World.Preferences.SetString(Settings.StoredKeys.LEGACY_ENDING_STATUS, "");
        PlayWalk(BROMMEL_IN);
        PlayMouth(MOUTH_SMILE);
        yield return Wait.Seconds(1.5f);
        yield return Wait.For(Talk(PlaySpecificAudioClipFrom(endClips, 0)));
        yield return Wait.Seconds(0.5f);
        yield return Wait.For(Talk(PlaySpecificAudioClipFrom(endClips, 1)));
        pressed = false;
    }

    private IEnumerator<Wait> NewInventionsSpeech()
    {
        pressed = true;
        StartBlinking();
        PlayWalk(BROMMEL_IN);
        PlayMouth(MOUTH_SMILE);
        yield return Wait.Seconds(1.5f);
        World.Preferences.SetInt(Settings.StoredKeys.LEGACY_BONUS_INVENTIONS_UNLOCKED, 1);
        yield return Wait.For(Talk(Play(bonusInventionClip)));
        pressed = false;
    }

    private IEnumerator<Wait> DiplomaSpeech()
    {
        StartBlinking();
        yield return Wait.Seconds(3f);
        mossik?.Enter();
        PlayWalk(BROMMEL_IN);
        PlayMouth(MOUTH_SMILE);
        yield return Wait.Seconds(1.5f);
        PlayMouth(MOUTH_NEUTRAL);
        yield return Wait.Seconds(CatSays(c => c.PlayDiplomaClip(0)) + 0.5f);
        yield return Wait.For(Talk(Play(getDiplomaClip)));
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(CatSays(c => c.PlayDiplomaClip(1)) + 0.5f);
    }

    private IEnumerator<Wait> Introduction(bool comeIn)
    {
        pressed = true;
        const float p = PAUSE;
        if (comeIn)
        {
            yield return Wait.Seconds(1.5f);
            PlayMouth(MOUTH_NEUTRAL);
            PlayWalk(BROMMEL_IN);
            yield return Wait.Seconds(2f);
            StartBlinking();
        }
        World.Preferences.SetString(Settings.StoredKeys.LEGACY_INTRO_STATUS, Settings.StoredKeys.LEGACY_INTRO_PLAYED);
        var length = PlayIntroClip(0);
        yield return Wait.For(Talk(length));
        PlayMouth(MOUTH_NEUTRAL);
        Log.Info("wait " + length.ToString(CultureInfo.InvariantCulture) + " s while Brommel talks");
        mossik?.Enter();
        yield return Wait.Seconds(1.8f);
        yield return Wait.Seconds(CatSays(c => c.PlayIntroClip(0)) + p);
        for (var k = 1; k <= 3; k++)
        {
            yield return Wait.For(Talk(PlayIntroClip(k)));
            PlayMouth(MOUTH_NEUTRAL);
            yield return Wait.Seconds(p);
            var line = k;
            yield return Wait.Seconds(CatSays(c => c.PlayIntroClip(line)) + p);
        }
        yield return Wait.Seconds(CatSays(c => c.PlayIntroClip(4)) + p);
        yield return Wait.Seconds(CatSays(c => c.PlayIntroClip(5)) + p);
        yield return Wait.Seconds(1f);
        mossik?.Exit();
        pressed = false;
    }

    /// <summary>A line of the cat, or no time at all when the scene has no cat.</summary>
    private float CatSays(Func<K0714_Mossik, float> line) => mossik is null ? 0f : line(mossik);

    // ----- talking, walking, blinking -----

    /// <summary>Moves the mouth for that long and closes it again.</summary>
    private IEnumerator<Wait> Talk(float seconds)
    {
        PlayMouth(MOUTH_TALKING);
        yield return Wait.Seconds(seconds);
        mouthAnim?.Stop();
        PlayMouth(MOUTH_NEUTRAL);
    }

    private void PlayMouth(string name) => mouthAnim?.Play(name);

    private void PlayWalk(string clip)
    {
        if (GetComponent<ObjectAnimation>() is { } animation && animation[clip] is not null) animation.Play(clip);
        else Log.Warning($"Quillhaven: {Object.Path} has no object animation \"{clip}\" to walk with.");
    }

    public void PlaySpriteAnimation(string animationName) => spriteAnim?.Play(animationName);

    private void StartBlinking() => StartSequence(Blinking());

    private IEnumerator<Wait> Blinking()
    {
        var random = World.Random;
        while (true)
        {
            var blinks = random.Range(1, 3);
            for (var i = 0; i < blinks; i++)
            {
                blinkSprite?.SetActive(true);
                yield return Wait.Seconds(BLINK_SHOWN);
                blinkSprite?.SetActive(false);
                yield return Wait.Seconds(BLINK_HIDDEN);
            }
            yield return Wait.Seconds(random.Range(1f, 3f));
        }
    }

    public bool CanBeInterrupted() => !dontInterrupt;

    /// <summary>Cuts whatever he is doing short and, when he walked in for the objective, walks him out.</summary>
    public void InterruptAndMoveOut()
    {
        StopAllSequences();
        mouthAnim?.Stop();
        PlayMouth(MOUTH_NEUTRAL);
        blinkSprite?.SetActive(false);
        _audio?.Stop();
        if (Transform.LocalPosition != outPos && brommelOut)
        {
            PlayWalk(BROMMEL_OUT);
            brommelOut = false;
        }
    }

    /// <summary>After the congratulation the invention can be played again.</summary>
    public void EnableInventionComponents()
    {
        foreach (var component in World.FindObjectsOfType<K0714_InventionComponent>())
            component.MakeClickable(true);
        if (World.Find(K0714_Lever.OBJECT_NAME)?.GetComponent<K0714_Lever>() is { } lever) lever.isOn = false;
    }

    // ----- clips -----

    public float PlayIntroClip(int index) => PlaySpecificAudioClipFrom(introClips, index);

    public float PlayRandomAudioClipFrom(IReadOnlyList<AudioClip?> clips) =>
        clips.Count == 0 ? 0f : Play(clips[World.Random.Range(0, clips.Count)]);

    public float PlaySpecificAudioClipFrom(IReadOnlyList<AudioClip?> clips, int index)
    {
        if (index >= 0 && index < clips.Count) return Play(clips[index]);
        Log.Warning($"Quillhaven: {Object.Path} has {clips.Count} clips for a line, none at index {index}; the line is skipped.");
        return 0f;
    }

    /// <summary>Puts the clip on his own source and plays it; a missing clip takes no time.</summary>
    private float Play(AudioClip? clip)
    {
        if (clip is null || _audio is null) return 0f;
        _audio.Clip = clip;
        _audio.Play();
        return clip.Length;
    }

    // ----- clicks and the pause -----

    /// <summary>A click on him in the menu, while he is not speaking, replays the introduction without the walk in.</summary>
    public void MouseLogic(SceneObject? triggeringObject, MouseEventType eventType, ButtonType buttonType, RaycastHit hit)
    {
        if (eventType != MouseEventType.IsClicked || pressed) return;
        if (boxCollider is null || triggeringObject != boxCollider.Object) return;
        pressed = true;
        if (IsMenu) StartSequence(Introduction(comeIn: false));
    }

    public void OnFrame(float deltaTime)
    {
        if (World.Input.PauseChanged) World.Preferences.SetInt(Settings.StoredKeys.LEGACY_BROMMEL_EXPLAIN, 0);
    }
}
