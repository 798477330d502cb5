/*
 * Runs the diploma sheet by two flags, _isVisible and _isTransitioning. OnCreated parks the window
 * off screen with its colliders off and fills in the wording; Appear and Disappear start sequences
 * that play a clip, wait for its length and only then switch the state. While the sheet is shown,
 * TouchManager events are turned into taps, and a tap whose ray hits the diploma goes to
 * ClickedDiploma, which closes the window and in the finale also starts the way back to the menu.
 * Language events refill the wording until OnDestroyed.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.Menu;

/// <summary>
/// The diploma: a sheet that slides in over the scene with a title picture and three text lines
/// in the current language. In the menu the medal opens it and a tap on the sheet closes it; in
/// the finale the tap also leads back to the menu. Added to the object of the template
/// "DiplomaWindow" (children "Diploma" with a collider, "DiplomaTitle", "DiplomaTitleKR",
/// "Text1" to "Text3"; clips "DiplomaIn" and "DiplomaOut").
/// </summary>
public sealed class DiplomaWindow : Component
{
    public const string CLIP_IN = "DiplomaIn";
    public const string CLIP_OUT = "DiplomaOut";
    public const string FADE_PLANE_NAME = "DiplomaFadePlane";
    public const float OFF_SCREEN_X = 2200f;
    public const float FADE_TIME = 0.35f;
    public const float FADE_ALPHA = 0.85f;
    /// <summary>
    /// A share of the screen width: on a screen 1000 wide, a touch that ends less than 100 from its
    /// start is a tap.
    /// </summary>
    public const float TAP_THRESHOLD = 0.1f;
    /// <summary>From the tap in the finale to the menu load, while the music dies away.</summary>
    public const float RETURN_DELAY = 1.5f;
    public const string TITLE_PREFIX = "Diploma_";

    private SceneObject _gameObject = null!;
    private Transform _transform = null!;
    private Vector3 _originalScale;
    private SceneObject? _diploma;
    private SceneObject? _diplomaTitle;
    private SceneObject? _diplomaTitleKR;
    private TextMesh? _text1;
    private TextMesh? _text2;
    private TextMesh? _text3;
    private AudioClip? _buttonClick;
    private bool _isInFinale;
    private SceneObject? _fadePlane;
    private float _fadePlaneZ = 5f;
    private Color _fadeInColor = Color.Black;
    /// <summary>
    /// Start of the first touch; zero means that no start is waiting for its end.
    /// </summary>
    private Vector3 _beganTouchPosition;
    private bool _isVisible;
    private bool _isTransitioning;
    private bool _touchesSubscribed;

    /// <summary>
    /// Read only when the window opens or closes, so FinaleLogic can still clear it after adding
    /// the component.
    /// </summary>
    public bool usesFadeScreen = true;

    public bool IsVisible => _isVisible;
    public bool IsTransitioning => _isTransitioning;
    public SceneObject? Diploma => _diploma;
    public SceneObject? FadePlane => _fadePlane;
    public Vector3 OriginalScale => _originalScale;

    protected internal override void OnCreated()
    {
        _buttonClick = World.Resources.Load<AudioClip>(Settings.AudioClips.buttonClicked);
        _isInFinale = World.ActiveScene.Name == Settings.FINALE_SCENE_NAME;
        _gameObject = Object;
        _transform = Transform;
        _originalScale = _transform.LocalScale;
        _transform.Position += new Vector3(OFF_SCREEN_X, 0, 0);
        _diploma = Child("Diploma");
        _diplomaTitle = Child("DiplomaTitle");
        _diplomaTitleKR = Child("DiplomaTitleKR");
        _text1 = Child("Text1")?.GetComponent<TextMesh>();
        _text2 = Child("Text2")?.GetComponent<TextMesh>();
        _text3 = Child("Text3")?.GetComponent<TextMesh>();
        LocalizeTexts();
        // Off until the sheet has come in, so that a ray cannot hit it beforehand.
        SetCollidersEnabled(false);
        WindowEventManager.Instance.ChangedLanguageEvent += LocalizeTexts;
        if (_isInFinale) _fadePlaneZ = 260f;
    }

    private SceneObject? Child(string name)
    {
        var child = _gameObject.FindChild(name);
        if (child is null) Log.Warning($"DiplomaWindow on {Object.Path}: the window has no child \"{name}\"");
        return child;
    }

    /// <summary>
    /// Reads Settings.languageUsed itself, so the setting must be changed before the event is
    /// thrown, as SelectLanguage does.
    /// </summary>
    public void LocalizeTexts()
    {
        SetText(_text1, Localized.GetLocalized(Localized.DIPLOMA_TEXT1));
        SetText(_text2, Localized.GetLocalized(Localized.DIPLOMA_TEXT2));
        SetText(_text3, Localized.GetLocalized(Localized.DIPLOMA_TEXT3));
        var language = Settings.languageUsed;
        // These three use the other title object, with elements such as "Diploma_kr"; the texts
        // just set are emptied again below.
        if (language is Settings.Language.kr or Settings.Language.ru or Settings.Language.cn)
        {
            Log.Info("Try to apply chinese texture");
            _diplomaTitle?.SetActive(false);
            _diplomaTitleKR?.SetActive(true);
            SetTitle(_diplomaTitleKR, TITLE_PREFIX + language);
            Log.Info("Loaded " + TITLE_PREFIX + language);
            // The alternative title carries the whole wording in its own script.
            SetText(_text1, "");
            SetText(_text2, "");
            SetText(_text3, "");
            return;
        }
        _diplomaTitle?.SetActive(true);
        _diplomaTitleKR?.SetActive(false);
        // Spanish and Italian take the English element, "Diploma_en"; French, for example, gets
        // "Diploma_fr".
        var titleLanguage = language is Settings.Language.es or Settings.Language.it ? Settings.Language.en : language;
        SetTitle(_diplomaTitle, TITLE_PREFIX + titleLanguage);
    }

    private static void SetText(TextMesh? mesh, string text)
    {
        if (mesh is not null) mesh.Text = text;
    }

    private void SetTitle(SceneObject? title, string element)
    {
        if (title?.GetComponent<Sprite>() is not { } sprite) return;
        if (!sprite.SetElement(element)) Log.Warning($"DiplomaWindow on {Object.Path}: the title atlas has no element \"{element}\"");
    }

    public string? TitleElement => (_diplomaTitle is { ActiveSelf: true } ? _diplomaTitle : _diplomaTitleKR)?.GetComponent<Sprite>()?.CurrentElement?.Name;

    private void SetCollidersEnabled(bool enabled)
    {
        foreach (var collider in _gameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Enabled = enabled;
    }

    // ----- opening and closing -----

    public bool Appear()
    {
        // False means that a slide is still running and the call did nothing; the request is not
        // queued.
        if (_isTransitioning) return false;
        StartSequence(AppearRoutine());
        return true;
    }

    public bool Disappear()
    {
        if (_isTransitioning) return false;
        StartSequence(DisappearRoutine());
        return true;
    }

    private IEnumerator<Wait> AppearRoutine()
    {
        _isTransitioning = true;
        if (usesFadeScreen)
        {
            CreateFadePlane();
            if (_fadePlane is not null)
                Tween.ColorTo(_fadePlane, _fadeInColor.WithAlpha(FADE_ALPHA), FADE_TIME).SetEase(Ease.EaseOutSine);
        }
        // A missing clip counts as 0 seconds, so the sequence still runs to its end.
        yield return Wait.Seconds(PlayClip(CLIP_IN));
        _isVisible = true;
        Log.Info("Diploma shown");
        SubscribeTouches(true);
        SetCollidersEnabled(true);
        _isTransitioning = false;
    }

    private IEnumerator<Wait> DisappearRoutine()
    {
        _isTransitioning = true;
        // Colliders go first, so a second tap during the slide out cannot hit the sheet; the touch
        // events stay connected until the clip is over.
        SetCollidersEnabled(false);
        if (usesFadeScreen && _fadePlane is not null)
            Tween.ColorTo(_fadePlane, _fadeInColor.WithAlpha(0f), FADE_TIME).SetEase(Ease.EaseOutSine);
        yield return Wait.Seconds(PlayClip(CLIP_OUT));
        _isVisible = false;
        SubscribeTouches(false);
        // The plane goes when the clip is over, so the fade is seen in full only if CLIP_OUT lasts
        // at least FADE_TIME.
        DestroyFadePlane();
        _isTransitioning = false;
    }

    private float PlayClip(string name)
    {
        if (GetComponent<ObjectAnimation>() is not { } animation || animation[name] is not { } clip)
        {
            Log.Warning($"DiplomaWindow on {Object.Path}: the window has no clip \"{name}\"");
            return 0f;
        }
        animation.Play(clip);
        return clip.Length;
    }

    /// <summary>A dark plane over the whole screen, between the scene and the window.</summary>
    private void CreateFadePlane()
    {
        DestroyFadePlane();
        if (World.MainCamera is not { } camera) return;
        // Two opposite screen corners give size and centre: X from -8 to 8 means a width of 16
        // around 0, which the scale of 1.1 below stretches to 17.6, leaving a margin past the
        // edges.
        var lowerLeft = camera.ViewportToWorldPoint(Vector3.Zero);
        var upperRight = camera.ViewportToWorldPoint(Vector3.One);
        _fadePlane = World.CreateObject(FADE_PLANE_NAME);
        var quad = _fadePlane.AddComponent<MeshQuad>();
        quad.Size = new Vector2(upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
        // Starts fully transparent, as AppearRoutine tweens the alpha up from here to FADE_ALPHA.
        quad.Color = new Color(0, 0, 0, 0);
        _fadePlane.Transform.Position = new Vector3((lowerLeft.X + upperRight.X) / 2, (lowerLeft.Y + upperRight.Y) / 2, _fadePlaneZ);
        _fadeInColor = new Color(0, 0, 0, 1);
        _fadePlane.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
    }

    private void DestroyFadePlane()
    {
        if (_fadePlane is { IsDestroyed: false } plane) World.Destroy(plane);
        _fadePlane = null;
    }

    // ----- touches -----

    private void SubscribeTouches(bool subscribe)
    {
        // Repeated calls with the same value do nothing, so the handlers are not added twice and
        // OnDestroyed may call this in any state.
        if (subscribe == _touchesSubscribed) return;
        _touchesSubscribed = subscribe;
        var touches = TouchManager.Instance;
        if (subscribe)
        {
            touches.BeganTouchEvent += OnBeganTouch;
            touches.EndedTouchEvent += OnEndedTouch;
        }
        else
        {
            touches.BeganTouchEvent -= OnBeganTouch;
            touches.EndedTouchEvent -= OnEndedTouch;
        }
    }

    public void OnBeganTouch(GenericTouch[] touches)
    {
        if (touches.Length > 0 && touches[0].phase == TouchPhase.Began) _beganTouchPosition = touches[0].position;
    }

    public void OnEndedTouch(GenericTouch[] touches)
    {
        // Only the first touch counts, and only with a recorded start: an end whose start came
        // before the window first subscribed is ignored.
        if (touches.Length == 0 || touches[0].phase != TouchPhase.Ended || _beganTouchPosition == Vector3.Zero) return;
        var end = touches[0].position;
        if (Vector3.Distance(_beganTouchPosition, end) < TAP_THRESHOLD * World.Device.ScreenWidth) ClickTouch(end);
        _beganTouchPosition = Vector3.Zero;
    }

    private void ClickTouch(Vector3 position)
    {
        if (World.MainCamera is not { } camera) return;
        if (!Physics.Raycast(World, camera.ScreenPointToRay(position), out var hit, camera.FarClip)) return;
        var target = hit.Collider!.Object;
        if (World.Device.IsDebugBuild && _isVisible) Log.Info("Diploma tap hit " + target.Name);
        // The hit must be the "Diploma" object itself; a collider on a child of it does not count.
        if (_diploma is not null && target == _diploma) ClickedDiploma();
    }

    /// <summary>
    /// Listeners hear of the closing before the slide out starts. In the finale two sequences run
    /// side by side, the slide out and the wait for the menu, so the second does not depend on the
    /// length of the clip.
    /// </summary>
    public void ClickedDiploma()
    {
        GameController.PlaySound(_buttonClick);
        WindowEventManager.Instance.ThrowClosedWindowEvent(_gameObject);
        Disappear();
        if (_isInFinale) StartSequence(ReturnToMenu());
    }

    private IEnumerator<Wait> ReturnToMenu()
    {
        GameController.SetMusicVolume(0f);
        yield return Wait.Seconds(RETURN_DELAY);
        // Without a scene manager the menu scene is loaded by name, so the finale still has a way
        // out.
        if (GameController.sceneManager is { } manager) manager.GoToMenu();
        else
        {
            Log.Info("DiplomaWindow: no scene manager; loading " + Settings.MENU_SCENE_NAME + " directly");
            World.Scenes.Load(Settings.MENU_SCENE_NAME);
        }
    }

    /// <summary>
    /// The managers' events would otherwise keep this window referenced and go on calling it. The
    /// fade plane is no child of the window, so it needs its own removal.
    /// </summary>
    protected internal override void OnDestroyed()
    {
        SubscribeTouches(false);
        WindowEventManager.Instance.ChangedLanguageEvent -= LocalizeTexts;
        DestroyFadePlane();
    }
}
