using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The old inventor who narrates the game. One component serves the menu (he stands at the right
/// edge and greets), a normal invention (he walks in, explains it with a hint bubble, leaves on
/// the next touch and comes back to congratulate), the bonus invention (he and the cat introduce
/// each stage) and the finale (the diploma speech). This class knows the scene, keeps the one
/// speech at a time and hears presses and the pause; his voice, his placing, the hint bubble, the
/// menu speeches, the prompts and the praise are each their own class.
/// </summary>
public sealed class Brommel : Component, IFrameUpdate
{
    public const string BROMMEL_IN = "BrommelIn";
    public const string BROMMEL_OUT = "BrommelOut";
    public const string MOUTH_TALKING = "BrommelMouth";
    public const string MOUTH_NEUTRAL = "BrommelNeutralMouth";
    public const string HINT_ANIMATION = "HintAnim";
    public const string HINT_TEMPLATE = "ThoughtBubble";
    public const string STAR_TEMPLATE = "RewardStar";
    public const string HINTS_FOLDER = "Hints/";
    internal const string BONUS_SCENE_NAME = BuildSettings.INVENTION_BONUS;

    public Vector2 hintOffset;
    /// <summary>
    /// Where an invention has him stand while he explains: his feet's middle (world units), his size
    /// against his full size (0: the full size, beside the right edge) and the side of his bubble.
    /// </summary>
    public Vector2 explainAt;
    public float explainScale;
    public bool bubbleOnRight;
    /// <summary>Where the scene has no free side: the bubble's place from his middle, in world units.</summary>
    public Vector2? bubbleAt;
    /// <summary>Where he stands to praise, clear of the finished goal; where he explained when not given.</summary>
    public Vector2? praiseAt;

    public Mossik? mossik;
    public bool isPerforming;
    public bool hasAlreadyheardEncouragement;
    public bool hasAlreadyAwardedStar;
    public const float PAUSE = 0.5f;

    private SceneObject _gameObject = null!;
    private NarratorVoice _voice = null!;
    private NarratorPlacement _placement = null!;
    private HintBubble _hint = null!;
    private NarratorMenuSpeeches _menuSpeeches = null!;
    private NarratorPrompts _prompts = null!;
    private NarratorPraise _praise = null!;
    private InputListener? _pointerRoute;
    private bool _isInBonusScene;
    private bool _isInFinaleScene;
    private bool _isFinalStageInBonus;

    public bool IsMoving => _placement.IsMoving;
    public bool IsOnScreen => _placement.IsOnScreen;
    public bool IsFinalStageInBonus => _isFinalStageInBonus;
    public bool HintIsVisible => _hint.IsVisible;
    public SceneObject? HintObject => _hint.Object;

    /// <summary>A speech is under way or a line of his or the cat's is still heard (the prompts wait for it).</summary>
    public bool IsSpeaking => isPerforming || _voice.IsHeard;

    protected internal override void OnCreated() => Init();

    private void Init()
    {
        _gameObject = Object;
        hintOffset = new Vector2(-4f, 1.6f);
        _voice = new NarratorVoice(this);
        _placement = new NarratorPlacement(this);
        _hint = new HintBubble(this);
        _menuSpeeches = new NarratorMenuSpeeches(this, _voice);
        _prompts = new NarratorPrompts(this, _voice, _placement, _hint);
        _praise = new NarratorPraise(this, _voice, _placement);

        var sceneName = World.ActiveScene.Name;
        _isInBonusScene = sceneName == BONUS_SCENE_NAME;
        _isInFinaleScene = sceneName == Settings.FINALE_SCENE_NAME;

        if (IsInInvention())
        {
            if (_isInBonusScene) _prompts.CreateCatForBonusInvention();
            else
            {
                _praise.PrepareForInvention();
                _prompts.PrepareObjective(sceneName);
                _praise.PrepareLines();
            }
        }
        _placement.MoveOutsideScreen();
        StartSequence(_voice.IdleBlinking());
        GameEventManager.Instance.InventionEvent += _praise.OnInventionEvent;
        if (IsInInvention() && !_isInBonusScene) InitHintIcon(HINTS_FOLDER + sceneName);
    }

    /// <summary>True in the invention scenes, the bonus invention included; never in the finale.</summary>
    public bool IsInInvention() =>
        !_isInFinaleScene && GameController.GetCurrentSceneName().StartsWith("Invention", StringComparison.Ordinal);

    protected internal override void OnFirstFrame()
    {
        if (IsInInvention())
        {
            ListenForPresses();
            // The lever starts the bonus invention's introductions.
            if (!_isInBonusScene) StartSequence(_prompts.ObjectivePresentation());
        }
        else if (!_isInFinaleScene) _menuSpeeches.DecideAtMenuEntry();
    }

    protected internal override void OnDestroyed()
    {
        if (_pointerRoute is not null) _pointerRoute.PressBegan -= OnPressBegan;
        World.Destroy(_gameObject);
        _gameObject = null!;
        GameEventManager.Instance.InventionEvent -= _praise.OnInventionEvent;
    }

    /// <summary>The guard of every speech: one at a time, and a second one is dropped, not queued.</summary>
    internal bool BeginPerforming(string speech)
    {
        if (isPerforming)
        {
            Log.Info($"Brommel is already speaking; {speech} is dropped.");
            return false;
        }
        isPerforming = true;
        return true;
    }

    internal void EnterFinalBonusStage() => _isFinalStageInBonus = true;

    // ----- placing and walking -----

    /// <summary>The world x of the right edge of a centred 16:9 area (the whole screen unless it is 2:1 or wider).</summary>
    public float PlayAreaRightEdge() => _placement.PlayAreaRightEdge();

    public IEnumerator<Wait> BrommelInByAnimRoutine() => _placement.WalkInByAnimation();

    public IEnumerator<Wait> BrommelOutByAnimRoutine() => _placement.WalkOutByAnimation();

    /// <summary>The finale's walk in: 313 units to the left at 300 units a second.</summary>
    public void BrommelIn() => StartSequence(_placement.TimedWalkIn());

    /// <summary>The finale's walk out: 313 units to the right at 300 units a second.</summary>
    public void BrommelOut() => StartSequence(_placement.TimedWalkOut());

    // ----- talking -----

    /// <summary>Plays the clip on the effects source and moves the mouth for its length; a missing clip takes no time.</summary>
    public float PlayClip(AudioClip? clip) => _voice.PlayClip(clip);

    public IEnumerator<Wait> TalkRoutine(float length) => _voice.TalkRoutine(length);

    /// <summary>
    /// Plays one of the clips, drawn uniformly, without moving the mouth (the caller does); with
    /// the clips' voice line ids, in the same order, it is captioned.
    /// </summary>
    public float PlayRandomAudioClipFrom(IReadOnlyList<AudioClip?> clips, IReadOnlyList<string>? captionIds = null) =>
        _voice.PlayRandomAudioClipFrom(clips, captionIds);

    // ----- the hint bubble -----

    /// <summary>Makes the bubble (or reuses the one shown last) with the picture at that resource path, hidden.</summary>
    public void InitHintIcon(string path) => _hint.Prepare(path);

    /// <summary>Shows the bubble beside the narrator, moving for the speech's length.</summary>
    public void ShowHintIcon(float speechDuration) => _hint.ShowBesideNarrator(speechDuration);

    /// <summary>Shows the bubble beside the cat on the left, mirrored (the bonus invention's final stage).</summary>
    public void ShowHintIconMossik(float speechDuration) => _hint.ShowBesideCat(speechDuration);

    /// <summary>The bubble shrinks and goes; with <paramref name="thenLeave"/> he (or the cat) leaves after it.</summary>
    internal void HideHint(bool thenLeave) => StartSequence(_hint.Hide(
        leaving: () => { if (thenLeave) isPerforming = false; },
        thenLeave: () =>
        {
            if (!thenLeave) return;
            if (_isInBonusScene && _isFinalStageInBonus) mossik?.ExitScene();
            else StartSequence(_placement.WalkOutByAnimation());
        }));

    /// <summary>The invention camera's pointer route tells him of every press.</summary>
    private void ListenForPresses()
    {
        _pointerRoute = World.MainCamera?.GetComponent<InputListener>();
        if (_pointerRoute is null)
        {
            Log.Warning("Quillhaven: the main camera has no InputListener; a touch does not hide the narrator's hint.");
            return;
        }
        _pointerRoute.PressBegan += OnPressBegan;
    }

    /// <summary>
    /// Every touch that begins anywhere hides a shown hint; the narrator (or the cat) then leaves.
    /// The mouse counts as a touch in a frame without fingers.
    /// </summary>
    private void OnPressBegan(PointerPress press)
    {
        if (press.IsMouse && World.Input.TouchCount > 0) return;
        HideHint(thenLeave: true);
    }

    // ----- the speeches others start -----

    /// <summary>A tap on the narrator or the cat in the menu replays the first introduction.</summary>
    public void OnClicked() => StartSequence(_menuSpeeches.FirstIntroduction());

    /// <summary>
    /// Introduces a stage of the bonus invention: the narrator the first two, the cat the final
    /// one. Returns the length of the stage's line at once; the introduction runs on by itself.
    /// </summary>
    public float BonusInventionIntroduction(int stage) => _prompts.BonusInventionIntroduction(stage);

    /// <summary>
    /// The speech after the bonus invention's final stage. Returns how long until it ends, with
    /// three seconds to spare, so the lever moves to the finale after it.
    /// </summary>
    public float BonusCompletedInBonus()
    {
        StartSequence(_praise.BonusCompletedSpeech());
        return (NarratorVoice.Line(Sound.BONUS_DONE_1)?.Length ?? 0f) + (NarratorVoice.Line(Sound.BONUS_DONE_2)?.Length ?? 0f) + 3f;
    }

    /// <summary>The diploma speech: he walks in, speaks over lowered music, and walks out again.</summary>
    public void FinaleDiploma() => StartSequence(_praise.DiplomaSpeech());

    /// <summary>The star shines, plings, fades out and stays transparent until the scene is left.</summary>
    public IEnumerator<Wait> ShowAwardRoutine() => _praise.ShowAwardRoutine();

    // ----- the pause notification -----

    public void OnFrame(float deltaTime)
    {
        if (World.Input.PauseChanged) OnApplicationPause();
    }

    /// <summary>
    /// Pausing or resuming outside an invention greets the child. The finale is left out: it has
    /// no cat to begin the greeting, and a greeting there could drop the diploma speech.
    /// </summary>
    private void OnApplicationPause()
    {
        if (IsInInvention() || _isInFinaleScene) return;
        _menuSpeeches.GreetAfterPause();
    }
}
