using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The old inventor who narrates the game. One component serves the menu (he stands at the right
/// edge and greets), a normal invention (he walks in, explains it with a hint bubble, leaves on
/// the next touch and comes back to congratulate), the bonus invention (he and the cat introduce
/// each stage) and the finale (the diploma speech). This half holds what all his speeches share:
/// walking, talking, blinking, the hint bubble, the award star, touches and the pause
/// notification; what he says when is in the other half of the class.
/// </summary>
public sealed partial class Brommel : TouchHandler, IFrameUpdate
{
    public const string BROMMEL_IN = "BrommelIn";
    public const string BROMMEL_OUT = "BrommelOut";
    public const string MOUTH_TALKING = "BrommelMouth";
    public const string MOUTH_NEUTRAL = "BrommelNeutralMouth";
    public const string HINT_ANIMATION = "HintAnim";
    public const string HINT_TEMPLATE = "ThoughtBubble";
    public const string STAR_TEMPLATE = "RewardStar";
    public const string HINTS_FOLDER = "Hints/";

    // Timed walks in the finale: 313 units at 300 units a second, about 1.04 s.
    private const float TIMED_WALK_DISTANCE = 313f;
    private const float TIMED_WALK_SPEED = 300f;
    private const float HINT_SHRINK_SECONDS = 0.8f;
    private const float HINT_PUNCH = 0.2f;
    private const float STAR_FADE_PER_SECOND = 0.5f;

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

    /// <summary>Before he walks in to praise: from beyond the right edge to his praising spot.</summary>
    private void ReadyToWalkInToPraise()
    {
        if (explainScale > 0 && _transform.Parent is { } holder) StandReadyToWalkTo(holder, praiseAt ?? explainAt);
    }
    private bool _hintIsVisible;
    private SceneObject _gameObject = null!;
    private Transform _transform = null!;
    private SceneObject? _blink;
    private SpriteAnimation? _mouthAnim;
    private AudioClip? _objectiveClip;
    private readonly AudioClip?[] _completeInventionAndGetStarClips = new AudioClip?[3];
    private readonly AudioClip?[] _completeInventionClips = new AudioClip?[3];
    private SceneObject? _hintObject;
    private Transform? _hintImageTrans;
    private Template? _starRewardTemplate;
    public Mossik? mossik;
    private SceneObject? _mossik;
    public bool isPerforming;
    public bool hasAlreadyheardEncouragement;
    public bool hasAlreadyAwardedStar;
    private bool _isInBonusScene;
    private bool _isInFinaleScene;
    private bool _isFinalStageInBonus;
    private bool _isMoving;
    private bool _isOnScreen;
    public const float PAUSE = 0.5f;
    // Game time at which the last line he or the cat began stops sounding; a cut speech plays on.
    private double _voiceEndsAt;

    // Read through properties so the branches for the other setting stay compiled.
    private static bool AllowVisualHints => Settings.ALLOW_VISUAL_HINTS;
    private static bool Multilingual => Settings.MULTILINGUAL;

    public bool IsMoving => _isMoving;
    public bool IsOnScreen => _isOnScreen;
    public bool IsFinalStageInBonus => _isFinalStageInBonus;
    public bool HintIsVisible => _hintIsVisible;
    public SceneObject? HintObject => _hintObject;

    /// <summary>A speech is under way or a line of his or the cat's is still heard (the prompts wait for it).</summary>
    public bool IsSpeaking => isPerforming || World.Time.Now < _voiceEndsAt;

    private float Voiced(float length)
    {
        _voiceEndsAt = Math.Max(_voiceEndsAt, World.Time.Now + length);
        return length;
    }

    protected internal override void OnCreated() => Init();

    private void Init()
    {
        _gameObject = Object;
        _transform = Transform;
        hintOffset = new Vector2(-4f, 1.6f);
        _blink = Object.FindChild("Blink");
        _mouthAnim = Object.FindChild("BrommelMouth")?.GetComponent<SpriteAnimation>();
        if (_blink is null) Log.Warning($"Quillhaven: {Object.Path} has no child \"Blink\"; the narrator does not blink.");
        if (_mouthAnim is null) Log.Warning($"Quillhaven: {Object.Path} has no sprite animation on \"BrommelMouth\"; his mouth stays still.");

        var sceneName = World.ActiveScene.Name;
        _isInBonusScene = sceneName == BONUS_SCENE_NAME;
        _isInFinaleScene = sceneName == Settings.FINALE_SCENE_NAME;

        if (IsInInvention())
        {
            if (_isInBonusScene) CreateCatForBonusInvention();
            else PrepareInventionClips(sceneName);
        }
        MoveOutsideScreen();
        StartSequence(IdleBlinking());
        GameEventManager.Instance.InventionEvent += OnInventionEvent;
        if (IsInInvention() && !_isInBonusScene) InitHintIcon(HINTS_FOLDER + sceneName);
    }

    private void PrepareInventionClips(string sceneName)
    {
        _starRewardTemplate = World.Resources.Load<Template>(STAR_TEMPLATE);
        if (_starRewardTemplate is null) Log.Warning($"Quillhaven: there is no template \"{STAR_TEMPLATE}\"; the award star is not shown.");
        _objectiveClip = IntroductionOf(sceneName);
        if (_objectiveClip is null) Log.Warning($"Quillhaven: {sceneName} has no introduction clip; the narrator explains it in silence.");
        for (var i = 0; i < 3; i++)
        {
            _completeInventionAndGetStarClips[i] = Line(STAR_CLIP_IDS[i]);
            _completeInventionClips[i] = Line(REPEAT_CLIP_IDS[i]);
        }
    }

    /// <summary>True in the invention scenes, the bonus invention included; never in the finale.</summary>
    public bool IsInInvention() =>
        !_isInFinaleScene && GameController.GetCurrentSceneName().StartsWith("Invention", StringComparison.Ordinal);

    /// <summary>The world x of the right edge of a centred 16:9 area (the whole screen unless it is 2:1 or wider).</summary>
    public float PlayAreaRightEdge()
    {
        var screen = World.Device.ScreenSize;
        var x = (int)screen.X / Math.Max(1, (int)screen.Y) >= 2 ? 0.5f + 0.8888889f * screen.Y / screen.X : 1f;
        return ViewportToWorldX(x);
    }

    private float ViewportToWorldX(float x)
    {
        if (World.MainCamera is not { } camera)
        {
            Log.Warning("Quillhaven: the narrator finds no main camera; he places things as if the screen edge were at 0.");
            return 0f;
        }
        return camera.ViewportToWorldPoint(new Vector3(x, x, x)).X;
    }

    private static float HalfWidth(SceneObject? obj) => obj?.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0f;

    /// <summary>In an invention he waits just outside the right edge; elsewhere his creator places him.</summary>
    private void MoveOutsideScreen()
    {
        if (!IsInInvention()) return;
        var holder = _transform.Parent ?? _transform;
        if (explainScale > 0 && _transform.Parent is not null) StandReadyToWalkTo(holder);
        else holder.Position = new Vector3(PlayAreaRightEdge() + HalfWidth(_gameObject), 0.2f, -5f);
        Log.Info("Brommel move outside screen");
    }

    // His size in world units per picture pixel at full size in an invention, his picture's
    // half width in pixels, and the distance his walk clips cover in the holder's units.
    private const float FULL_SIZE = 0.013f;
    private const float HALF_BODY = 180f;
    private const float WALK_DISTANCE = 370f;
    private const float HEAD_HEIGHT = 123f;
    private const float BUBBLE_GAP = 1.66f;
    // Beside the smaller narrator a smaller bubble; its picture still reads at a glance.
    private const float SPOT_BUBBLE_SCALE = 0.75f;

    /// <summary>
    /// The walk clips move him a fixed distance in his holder's units, so the holder's scale sets
    /// how far he walks and his own scale how big he looks: he starts beyond the right edge of any
    /// screen and ends with his feet at <see cref="explainAt"/>.
    /// </summary>
    private void StandReadyToWalkTo(Transform holder) => StandReadyToWalkTo(holder, explainAt);

    private void StandReadyToWalkTo(Transform holder, Vector2 spot)
    {
        var size = FULL_SIZE * explainScale;
        var start = ViewportToWorldX(1f) + HALF_BODY * size + 0.1f;
        var walk = Math.Max(1e-4f, (start - spot.X) / WALK_DISTANCE);
        holder.LocalScale = new Vector3(walk);
        _transform.LocalScale = new Vector3(size / walk);
        holder.Position = new Vector3(start, 0f, -5f);
        var feet = GetComponent<Sprite>()?.WorldBounds.Min.Y ?? _transform.Position.Y;
        holder.Position = new Vector3(start, spot.Y - feet, -5f);
        var side = bubbleOnRight ? 1f : -1f;
        hintOffset = bubbleAt ?? new Vector2(side * (HALF_BODY * size + BUBBLE_GAP * SPOT_BUBBLE_SCALE), HEAD_HEIGHT * size);
    }

    /// <summary>The cat of the bonus invention waits beyond the left edge until a conversation lets it in.</summary>
    private void CreateCatForBonusInvention()
    {
        var copy = World.Instantiate(World.Resources.Load<Template>(Settings.ResourceTemplates.Mossik));
        if (copy is null)
        {
            Log.Warning($"Quillhaven: there is no template \"{Settings.ResourceTemplates.Mossik}\"; the bonus invention has no cat.");
            return;
        }
        copy.Name = Settings.ResourceTemplates.Mossik;
        _mossik = copy.FindChild("Mossik");
        mossik = _mossik?.GetComponent<Mossik>();
        if (_mossik is null || mossik is null)
        {
            Log.Warning($"Quillhaven: \"{Settings.ResourceTemplates.Mossik}\" has no child \"Mossik\" with the cat component.");
            return;
        }
        _mossik.Transform.LocalScale = new Vector3(0.013f);
        // The cat sits by the lever; presses on the lever and the parts look through it.
        foreach (var collider in _mossik.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Object.Layer = Physics.IgnoreRaycastLayer;
        _mossik.Layer = Physics.IgnoreRaycastLayer;
        var edge = ViewportToWorldX(1f);
        copy.Transform.Position = new Vector3(-(edge + 4.25f * HalfWidth(_mossik)), -3.36f, 0f);
        if (_mossik.FindChild("Tail") is { } tail) tail.Transform.LocalPosition += new Vector3(-66f, 21f, 0f);
    }

    protected internal override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (IsInInvention())
        {
            // The lever starts the bonus invention's introductions.
            if (!_isInBonusScene) StartSequence(ObjectivePresentation());
        }
        else if (!_isInFinaleScene) DecideAtMenuEntry();
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Destroy(_gameObject);
        _gameObject = null!;
        _transform = null!;
        GameEventManager.Instance.InventionEvent -= OnInventionEvent;
    }

    // ----- the objective of a normal invention -----

    private IEnumerator<Wait> ObjectivePresentation()
    {
        if (!BeginPerforming("the objective")) yield break;
        yield return Wait.Seconds(1f);
        yield return Wait.For(WalkInAndExplain(2f, _objectiveClip, Sound.inventionMapping.GetValueOrDefault(World.ActiveScene.Name)));
    }

    /// <summary>
    /// Walks in, says the line with the hint bubble beside him and, a second later, is free for
    /// the next speech. With hints shown he stays with the bubble until the child's next touch.
    /// </summary>
    private IEnumerator<Wait> WalkInAndExplain(float walkSeconds, AudioClip? clip, string? captionId)
    {
        StartSequence(BrommelInByAnimRoutine());
        yield return Wait.Seconds(walkSeconds);
        var length = PlayClip(clip);
        CaptionBand.Show(captionId, length, spokenByCat: false);
        ShowHintIcon(length);
        yield return Wait.Seconds(length);
        if (!AllowVisualHints) StartSequence(BrommelOutByAnimRoutine());
        yield return Wait.Seconds(1f);
        isPerforming = false;
    }

    /// <summary>The guard of every speech: one at a time, and a second one is dropped, not queued.</summary>
    private bool BeginPerforming(string speech)
    {
        if (isPerforming)
        {
            Log.Info($"Brommel is already speaking; {speech} is dropped.");
            return false;
        }
        isPerforming = true;
        return true;
    }

    // ----- walking -----

    private float PlayObjectAnimation(string clip)
    {
        if (GetComponent<ObjectAnimation>() is not { } animation)
        {
            Log.Warning($"Quillhaven: {Object.Path} has no object animation to play \"{clip}\".");
            return 0f;
        }
        animation.Play(clip);
        return animation.GetClipLength(clip);
    }

    public IEnumerator<Wait> BrommelInByAnimRoutine()
    {
        if (_isMoving || _isOnScreen) yield break;
        _isMoving = true;
        yield return Wait.Seconds(PlayObjectAnimation(BROMMEL_IN));
        _isOnScreen = true;
        _isMoving = false;
    }

    public IEnumerator<Wait> BrommelOutByAnimRoutine()
    {
        if (_isMoving || !_isOnScreen) yield break;
        _isMoving = true;
        yield return Wait.Seconds(PlayObjectAnimation(BROMMEL_OUT));
        _isOnScreen = false;
        _isMoving = false;
    }

    /// <summary>The finale's walk in: 313 units to the left at 300 units a second.</summary>
    public void BrommelIn() => StartSequence(TimedWalk(-TIMED_WALK_DISTANCE, endsOnScreen: true));

    /// <summary>The finale's walk out: 313 units to the right at 300 units a second.</summary>
    public void BrommelOut() => StartSequence(TimedWalk(TIMED_WALK_DISTANCE, endsOnScreen: false));

    private IEnumerator<Wait> TimedWalk(float distance, bool endsOnScreen)
    {
        var target = _transform.Position.X + distance;
        _isMoving = true;
        while (!Mathx.Approximately(_transform.Position.X, target))
        {
            yield return Wait.NextFrame;
            var p = _transform.Position;
            _transform.Position = p with { X = Mathx.MoveTowards(p.X, target, TIMED_WALK_SPEED * World.Time.DeltaTime) };
        }
        _isOnScreen = endsOnScreen;
        _isMoving = false;
    }

    // ----- talking and blinking -----

    /// <summary>Plays the clip on the effects source and moves the mouth for its length; a missing clip takes no time.</summary>
    public float PlayClip(AudioClip? clip)
    {
        var length = Voiced(GameController.PlaySound(clip));
        StartSequence(TalkRoutine(length));
        return length;
    }

    public IEnumerator<Wait> TalkRoutine(float length)
    {
        _mouthAnim?.Play(MOUTH_TALKING);
        yield return Wait.Seconds(length);
        _mouthAnim?.Stop();
        _mouthAnim?.Play(MOUTH_NEUTRAL);
    }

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

    private IEnumerator<Wait> IdleBlinking()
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

    // ----- the hint bubble -----

    /// <summary>Makes the bubble (or reuses the one shown last) with the picture at that resource path, hidden.</summary>
    public void InitHintIcon(string path)
    {
        if (_hintObject is null || _hintObject.IsDestroyed)
        {
            _hintObject = World.Instantiate(World.Resources.Load<Template>(HINT_TEMPLATE));
            if (_hintObject is null)
            {
                Log.Warning($"Quillhaven: there is no template \"{HINT_TEMPLATE}\"; the narrator shows no hint.");
                return;
            }
        }
        _hintImageTrans = _hintObject.FindChild("ThoughtBubble4/InventionSprite")?.Transform;
        var picture = _hintImageTrans?.Object.GetComponent<Sprite>();
        if (picture is null) Log.Warning($"Quillhaven: \"{HINT_TEMPLATE}\" has no sprite at ThoughtBubble4/InventionSprite; the bubble shows no picture.");
        else
        {
            // "Hints/InventionSailor" is the picture "InventionSailor" of the atlas "Hints"; it
            // draws at the size the atlas gives it. A missing one leaves the bubble empty, still shown.
            var cut = path.LastIndexOf('/');
            var atlas = cut > 0 ? World.Resources.Load<Atlas>(path[..cut]) : null;
            var index = atlas?.IndexOf(path[(cut + 1)..]) ?? -1;
            if (index < 0) Log.Warning($"Quillhaven: there is no hint picture \"{path}\"; the bubble shows none.");
            picture.SetAtlas(index < 0 ? null : atlas, Math.Max(index, 0));
        }
        _hintObject.SetActive(false);
    }

    /// <summary>Shows the bubble beside the narrator, moving for the speech's length.</summary>
    public void ShowHintIcon(float speechDuration)
    {
        _hintIsVisible = true;
        if (_hintObject is null) return;
        var p = _transform.Position;
        var t = _hintObject.Transform;
        t.Position = new Vector3(p.X + hintOffset.X, p.Y + hintOffset.Y, p.Z);
        if (explainScale > 0) t.LocalScale = new Vector3(SPOT_BUBBLE_SCALE, SPOT_BUBBLE_SCALE, 1f);
        // Its dots lead back to him: mirrored when it stands on his right.
        if (bubbleOnRight) t.LocalScale = t.LocalScale with { X = -MathF.Abs(t.LocalScale.X) };
        if (!AllowVisualHints) return;
        PopHintIcon(speechDuration);
    }

    /// <summary>Shows the bubble beside the cat on the left, mirrored (the bonus invention's final stage).</summary>
    public void ShowHintIconMossik(float speechDuration)
    {
        _hintIsVisible = true;
        if (_hintObject is null) return;
        var t = _hintObject.Transform;
        t.Position = new Vector3(-2.67f, -2.5f, _transform.Position.Z);
        t.LocalScale = t.LocalScale with { X = -t.LocalScale.X };
        if (!AllowVisualHints) return;
        PopHintIcon(speechDuration);
    }

    private void PopHintIcon(float speechDuration)
    {
        var bubble = _hintObject!;
        bubble.SetActive(true);
        var popLength = 0f;
        if (bubble.GetComponentInChildren<ObjectAnimation>() is { } pop)
        {
            pop.Play(HINT_ANIMATION);
            popLength = pop.GetClipLength(HINT_ANIMATION);
        }
        foreach (var child in bubble.Transform.Children)
        {
            var shake = new Vector3(RandomSign() * HINT_PUNCH, RandomSign() * HINT_PUNCH, 0f);
            Tween.PunchPosition(child.Object, shake, popLength + speechDuration).SetEase(Ease.EaseInOutCubic);
        }
    }

    private float RandomSign() => World.Random.Range(0, 2) == 0 ? -1f : 1f;

    /// <summary>Every touch that begins anywhere hides a shown hint; the narrator (or the cat) then leaves.</summary>
    public override void OnBeganTouch(GenericTouch touch, int fingerId) => StartSequence(HideHintIcon());

    /// <summary>The bubble shrinks and goes; with <paramref name="thenLeave"/> he (or the cat) leaves after it.</summary>
    private IEnumerator<Wait> HideHintIcon(bool thenLeave = true)
    {
        if (!_hintIsVisible) yield break;
        _hintIsVisible = false;
        if (AllowVisualHints)
        {
            if (thenLeave) isPerforming = false;
            var bubble = _hintObject;
            if (bubble is not null) Tween.ScaleTo(bubble, new Vector3(0f, 0f, 1f), HINT_SHRINK_SECONDS);
            yield return Wait.Seconds(1f);
            if (bubble is not null)
            {
                World.Tweens.StopAll(bubble, includeChildren: true);
                World.Destroy(bubble);
            }
        }
        if (!thenLeave) yield break;
        if (_isInBonusScene && _isFinalStageInBonus) mossik?.ExitScene();
        else StartSequence(BrommelOutByAnimRoutine());
    }

    // ----- the award star -----

    /// <summary>The star shines, plings, fades out and stays transparent until the scene is left.</summary>
    public IEnumerator<Wait> ShowAwardRoutine()
    {
        var star = World.Instantiate(_starRewardTemplate);
        star?.GetComponent<ObjectAnimation>()?.Play();
        yield return Wait.Seconds(0.2f);
        yield return Wait.Seconds(2.3f);
        GameController.PlaySound(Effect(Sound.SFX_STAR_REWARD_PLING));
        yield return Wait.Seconds(1.5f);
        if (star is not null)
        {
            // The star's own picture fades; its light and sparkles are its animation's.
            var parts = star.GetComponents<IColorable>();
            var alpha = parts.Count > 0 ? parts[0].Color.A : 0f;
            while (alpha > 0f)
            {
                alpha = MathF.Max(0f, alpha - STAR_FADE_PER_SECOND * World.Time.DeltaTime);
                foreach (var part in parts) part.Color = part.Color.WithAlpha(alpha);
                yield return Wait.NextFrame;
            }
        }
        yield return Wait.Seconds(2f);
    }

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
        if (World.Preferences.GetInt(Settings.StoredKeys.FULL_COMPLETED_BONUS_INVENTION) == 1)
            StartSequence(Greeting(Sound.GREETING_MASTER_INVENTOR_3, Sound.GREETING_MASTER_INVENTOR_4));
        else
            StartSequence(Greeting(Sound.GREETING_NORMAL_1, Sound.GREETING_NORMAL_2));
    }
}
