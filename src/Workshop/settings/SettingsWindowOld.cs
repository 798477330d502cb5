using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Localizing;

namespace Workshop.SettingsUi;

/// <summary>
/// The older settings window, drawn with sprites and world text and driven by the touch hub:
/// ten language flags, switches for decoy parts and music, an information button that leads to
/// the credits, a reset button that must be held for 2 s, and an exit button. It scales in from
/// nothing over a darkening plane when <see cref="Appear"/> is called and takes touches only once
/// it has appeared. Its children carry fixed names (see <see cref="FlagNames"/> and the fields).
/// The switches and flags go through the same setters as the newer window, so both windows
/// always show and store the same settings.
/// </summary>
public sealed class SettingsWindowOld : Component, IFrameUpdate
{
    public const float TARGET_CHILD_LOCK_TIME = 2f;
    public const float APPEAR_SECONDS = 0.35f;
    public const float FADE_ALPHA = 0.85f;
    public const string FADE_PLANE_NAME = "SettingsFadePlane";
    public const float FADE_PLANE_Z = 5f;
    private const float PRESSED_SHRINK = 0.1f;
    // Frame times summed as floats fall a hair short: 120 frames of 1/60 s give 1.9999988 s.
    private const float HOLD_TOLERANCE = 1e-4f;

    /// <summary>The flags' child names, in the order of the game languages they stand for.</summary>
    public static readonly string[] FlagNames = ["FlagEN", "FlagSE", "FlagDE", "FlagFR", "FlagES", "FlagIT", "FlagKR", "FlagRU", "FlagBR", "FlagCN"];

    private SceneObject _gameObject = null!;
    private Transform _transform = null!;
    private Vector3 _originalScale;
    private SceneObject? _fadePlane;
    private readonly Color _fadeInColor = new(0, 0, 0, 1);
    private Vector3 _beganTouchPosition;
    private bool _isVisible;
    private SceneObject? _exitButton, _infoButton, _fakeObjectsToggle, _resetButton, _musicToggle;
    private readonly SceneObject?[] _flags = new SceneObject?[FlagNames.Length];
    private TextMesh? _ChooseLanguageText, _FakeObjectsText, _ResetText, _ResetDescText, _MusicText;
    private AudioClip? _buttonClick;
    private float _childLockTime;
    private bool _isOpeningChildLock;
    private Vector3 _resetButtonOriginalScale;
    private bool _subscribed;

    public bool IsVisible => _isVisible;
    public bool IsHoldingReset => _isOpeningChildLock;
    public float ChildLockTime => _childLockTime;

    protected internal override void OnCreated()
    {
        _buttonClick = World.Resources.Load<AudioClip>(Settings.AudioClips.buttonClicked);
        _gameObject = Object;
        _transform = Transform;
        _originalScale = _transform.LocalScale;
        _transform.LocalScale = Vector3.Zero;
        _exitButton = Child("ExitButton");
        _infoButton = Child("InfoButton");
        _fakeObjectsToggle = Child("FakeObjectsToggle");
        _resetButton = Child("ResetButton");
        _musicToggle = Child("MusicToggle");
        for (var i = 0; i < FlagNames.Length; i++) _flags[i] = Child(FlagNames[i]);
        _ChooseLanguageText = Child("ChooseLanguageText")?.GetComponent<TextMesh>();
        _FakeObjectsText = Child("FakeObjectsText")?.GetComponent<TextMesh>();
        _ResetText = Child("ResetProgressText")?.GetComponent<TextMesh>();
        _ResetDescText = Child("ResetProgressDescription")?.GetComponent<TextMesh>();
        _MusicText = Child("MusicText")?.GetComponent<TextMesh>();
        _resetButtonOriginalScale = _resetButton?.Transform.LocalScale ?? Vector3.One;
        WriteTexts();
        SetColliders(false);
        ShowStates();
    }

    private SceneObject? Child(string name)
    {
        var child = _gameObject.FindChild(name);
        if (child is null) Log.Warning($"Quillhaven: {_gameObject.Path} has no child \"{name}\"; the window goes on without it.");
        return child;
    }

    private void WriteTexts()
    {
        SetText(_ChooseLanguageText, Localized.SETTINGS_CHOOSE_LANGUAGE);
        SetText(_FakeObjectsText, Localized.SETTINGS_FAKE_OBJECTS);
        SetText(_ResetText, Localized.SETTINGS_RESET);
        SetText(_ResetDescText, Localized.SETTINGS_RESET_DESCRIPTION);
        SetText(_MusicText, Localized.SETTINGS_MUSIC);
    }

    private static void SetText(TextMesh? text, string key)
    {
        if (text is not null) text.Text = Localized.GetLocalized(key);
    }

    private void SetColliders(bool on)
    {
        foreach (var collider in _gameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true)) collider.Enabled = on;
    }

    private void ShowStates()
    {
        ShowSwitch(_fakeObjectsToggle, Settings.allowFakeComponents);
        ShowSwitch(_musicToggle, Settings.allowMusic);
        ShowFlags();
    }

    private void ShowSwitch(SceneObject? toggle, bool on)
    {
        if (toggle?.GetComponent<Sprite>() is not { } sprite) return;
        if (Settings.gameController is not { } controller)
        {
            Log.Warning($"Quillhaven: {toggle.Path}: there is no game controller with the switch pictures; the switch shows no state.");
            return;
        }
        var picture = on ? controller.toggleOn : controller.toggleOff;
        if (!sprite.SetElement(picture)) Log.Warning($"Quillhaven: {toggle.Path}: its atlas has no picture \"{picture}\".");
    }

    private void ShowFlags()
    {
        for (var i = 0; i < _flags.Length; i++)
        {
            if (_flags[i] is not { } flag) continue;
            var picture = "Settings" + flag.Name + ((int)Settings.languageUsed == i ? "Active" : "");
            Log.Info(picture);
            if (flag.GetComponent<Sprite>() is { } sprite && !sprite.SetElement(picture))
                Log.Warning($"Quillhaven: {flag.Path}: its atlas has no picture \"{picture}\".");
        }
    }

    // ----- appearing and disappearing -----

    /// <summary>
    /// Scales the window in over a darkening plane; touches count once it is fully in. Its
    /// switches and flags are shown afresh, since the newer window may have changed them.
    /// </summary>
    public void Appear()
    {
        WriteTexts();
        ShowStates();
        _fadePlane = CreateFadePlane();
        Tween.ScaleTo(_gameObject, _originalScale, APPEAR_SECONDS).SetEase(Ease.EaseInOutExpo).OnComplete(Appeared);
        if (_fadePlane is not null)
            Tween.ColorTo(_fadePlane, _fadeInColor.WithAlpha(FADE_ALPHA), APPEAR_SECONDS).SetEase(Ease.EaseOutSine);
    }

    /// <summary>A transparent black plane over the whole view, a tenth larger, behind the window.</summary>
    private SceneObject? CreateFadePlane()
    {
        if (World.MainCamera is not { } camera)
        {
            Log.Warning($"Quillhaven: {_gameObject.Path}: there is no main camera; the window opens without darkening the scene.");
            return null;
        }
        World.Destroy(_fadePlane);
        var plane = World.CreateObject(FADE_PLANE_NAME);
        var quad = plane.AddComponent<MeshQuad>();
        var bottomLeft = camera.ScreenToWorldPoint(Vector3.Zero);
        var topRight = camera.ScreenToWorldPoint(new Vector3(camera.ScreenSize, 0));
        quad.Size = new Vector2(topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
        quad.Color = _fadeInColor.WithAlpha(0);
        var centre = (bottomLeft + topRight) / 2;
        plane.Transform.Position = new Vector3(centre.X, centre.Y, FADE_PLANE_Z);
        plane.Transform.LocalScale = new Vector3(1.1f);
        return plane;
    }

    private void Appeared()
    {
        _isVisible = true;
        Subscribe(true);
        SetColliders(true);
    }

    public void Disappear()
    {
        SetColliders(false);
        Tween.ScaleTo(_gameObject, Vector3.Zero, APPEAR_SECONDS).SetEase(Ease.EaseOutSine).OnComplete(Disappeared);
        if (_fadePlane is not null) Tween.FadeTo(_fadePlane, 0, APPEAR_SECONDS).SetEase(Ease.EaseOutSine);
    }

    private void Disappeared()
    {
        _isVisible = false;
        Subscribe(false);
        World.Destroy(_fadePlane);
        _fadePlane = null;
    }

    /// <summary>The same as the exit button.</summary>
    public void CloseSettingsWindow()
    {
        PlayClick();
        WindowEventManager.Instance.ThrowClosedWindowEvent(_gameObject);
        Disappear();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        var touches = TouchManager.Instance;
        if (on)
        {
            touches.BeganTouchEvent += OnBeganTouch;
            touches.EndedTouchEvent += OnEndedTouch;
        }
        else
        {
            touches.BeganTouchEvent -= OnBeganTouch;
            touches.EndedTouchEvent -= OnEndedTouch;
        }
        _subscribed = on;
    }

    protected internal override void OnDestroyed()
    {
        Subscribe(false);
        World.Destroy(_fadePlane);
        World.Destroy(_gameObject);
    }

    // ----- touches -----

    public void OnBeganTouch(GenericTouch[] touches)
    {
        if (touches.Length == 0 || touches[0].phase != TouchPhase.Began) return;
        _beganTouchPosition = touches[0].position;
        if (HitAt(_beganTouchPosition) is { } hit && hit == _resetButton) _isOpeningChildLock = true;
        HandleTap(_beganTouchPosition);
    }

    public void OnEndedTouch(GenericTouch[] touches)
    {
        if (touches.Length > 0 && touches[0].phase == TouchPhase.Ended && _beganTouchPosition != Vector3.Zero)
            _beganTouchPosition = Vector3.Zero;
        if (!_isOpeningChildLock) return;
        // Let go before the time is up: nothing is reset.
        if (_resetButton is not null) _resetButton.Transform.LocalScale = _resetButtonOriginalScale;
        _isOpeningChildLock = false;
        _childLockTime = 0;
    }

    private SceneObject? HitAt(Vector3 screenPosition)
    {
        if (World.MainCamera is not { } camera) return null;
        return Physics.Raycast(World, camera.ScreenPointToRay(screenPosition), out var hit, camera.FarClip) ? hit.Object : null;
    }

    private void HandleTap(Vector3 screenPosition)
    {
        if (HitAt(screenPosition) is not { } hit) return;
        if (World.Device.IsDebugBuild && _isVisible) Log.Info(hit.Name);
        if (hit == _exitButton) CloseSettingsWindow();
        else if (hit == _infoButton)
        {
            PlayClick();
            Tween.PunchScale(hit, new Vector3(-0.5f), 1f);
            if (GameController.sceneManager is { } scenes) scenes.GoToCredits();
            else Log.Warning("Quillhaven: there is no scene manager to show the credits with.");
        }
        else if (hit == _fakeObjectsToggle)
        {
            PlayClick();
            Settings.ToggleFakeComponentsSetting(!Settings.allowFakeComponents);
            ShowSwitch(_fakeObjectsToggle, Settings.allowFakeComponents);
        }
        else if (Array.IndexOf(_flags, hit) is var flag and >= 0) ChooseLanguage((Settings.Language)flag);
        else if (hit == _musicToggle)
        {
            PlayClick();
            Settings.ToggleMusic(!Settings.allowMusic);
            ShowSwitch(_musicToggle, Settings.allowMusic);
            if (Settings.allowMusic) GameController.PlayMusic(Sound.GetMusic(SettingsWindow.MENU_MUSIC));
            else GameController.StopMusic();
        }
    }

    /// <summary>
    /// Sets the game language, and the text language with it as the newer window's picker does,
    /// so both windows and the texts agree; the same flag again is stored and announced again.
    /// </summary>
    private void ChooseLanguage(Settings.Language language)
    {
        PlayClick();
        Localization.Instance.SetLanguage(SelectLanguage.TextLanguageFor(language));
        Settings.ChangeLanguageSetting(language);
        ShowFlags();
        WriteTexts();
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
    }

    private void PlayClick() => GameController.PlaySound(_buttonClick);

    // ----- holding reset -----

    public void OnFrame(float deltaTime)
    {
        if (!_isOpeningChildLock) return;
        _childLockTime += deltaTime;
        if (_resetButton is not null) _resetButton.Transform.LocalScale = _resetButtonOriginalScale - new Vector3(PRESSED_SHRINK);
        if (_childLockTime < TARGET_CHILD_LOCK_TIME - HOLD_TOLERANCE) return;
        WindowEventManager.Instance.ThrowResetProgressEvent();
        _childLockTime = 0;
        _isOpeningChildLock = false;
        PlayClick();
        _resetButton?.GetComponent<ObjectAnimation>()?.Play();
    }
}
