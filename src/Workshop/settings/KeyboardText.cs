/*
 * Turns key presses into a text and reports it when typing ends. TypeNumberInput starts one of two
 * sequences: TypeWithKeyboard, or TypeWithKeypad where the device has an on-screen keyboard and
 * the pad could be made. Each frame the running sequence passes the text through Edit, stores it
 * in _resultString and lets Blink draw it. On Return or the pad's OK, Finish draws the text
 * without the marker and Completed tells the listeners. StopTypeRoutine ends typing without that
 * report, and CurrentResultString can still be read afterwards.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// A text field for digits with a blinking marker. It reads the hardware keyboard, or on a
/// device with an on-screen keyboard it brings up the number pad and moves its window up to
/// make room. Typing ends with Return or the pad's OK and reports the text.
/// </summary>
public sealed class KeyboardText : Component
{
    public const string KEYPAD_PATH = "Keypad";
    public const float BLINK_INTERVAL = 0.5f;

    /// <summary>
    /// Longest text in characters; 0 means no limit.
    /// </summary>
    public int limitInputLength;
    public bool useInputMarker = true;
    public Color inputMarkerColor = Color.White;
    public UiRect? windowPositionTransform;
    public Vector2 windowOffsetOnKeypadActive = new(0, 75);
    /// <summary>
    /// The window's resting place, recorded once in SetUp; typing with the pad offsets from it and
    /// returns to it.
    /// </summary>
    private Vector2 _originalWindowAnchorPosition;
    private SequenceHandle? _typeRoutine;
    private UiText? _textComponent;
    private string _inputMarkerText = "";
    /// <summary>
    /// The typed text without the marker, which is only added to what is displayed.
    /// </summary>
    private string _resultString = "";
    private Keypad? _keypad;
    private bool _setUp;

    public List<UiCall> _onInputCompleted = [];
    /// <summary>Offered to listeners; nothing raises it.</summary>
    public List<UiCall> _onInputCancelled = [];
    public event Action<string>? InputCompleted;

    public string CurrentResultString => _resultString;
    public bool IsTyping => _typeRoutine is { IsRunning: true };
    public Keypad? ActiveKeypad => _keypad;

    protected internal override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        // TypeNumberInput may run before the first frame, so both call this. A second run, after
        // the window has moved up, would record the raised position as the resting one.
        if (_setUp) return;
        _setUp = true;
        _textComponent = GetComponent<UiText>();
        if (useInputMarker) _inputMarkerText = "<color=" + inputMarkerColor.ToHex() + ">|</color>";
        if (windowPositionTransform is not null) _originalWindowAnchorPosition = windowPositionTransform.AnchoredPosition;
    }

    public void TypeNumberInput(bool clearTextOnStart = false)
    {
        SetUp();
        if (IsTyping) return;
        var start = clearTextOnStart ? "" : _textComponent?.Text ?? "";
        if (!World.Device.HasOnScreenKeyboard)
        {
            _typeRoutine = StartSequence(TypeWithKeyboard(start));
            return;
        }
        // A destroyed pad can still be referenced here, so null alone is not enough; a living one
        // is reused.
        if (_keypad is null || _keypad.IsDestroyed)
        {
            _keypad = World.Instantiate(World.Resources.Load<Template>(KEYPAD_PATH))?.GetComponent<Keypad>();
            if (_keypad is null)
            {
                Log.Error($"Quillhaven: {Object.Path}: the keypad template \"{KEYPAD_PATH}\" is missing or has no Keypad; reading the keyboard instead.");
                _typeRoutine = StartSequence(TypeWithKeyboard(start));
                return;
            }
        }
        // Added to the resting position, not the current one, so repeated starts do not push the
        // window ever higher.
        if (windowPositionTransform is not null)
            windowPositionTransform.AnchoredPosition = _originalWindowAnchorPosition + windowOffsetOnKeypadActive;
        _typeRoutine = StartSequence(TypeWithKeypad(start));
    }

    public void StopTypeRoutine()
    {
        StopSequence(_typeRoutine);
        _typeRoutine = null;
    }

    private IEnumerator<Wait> TypeWithKeypad(string start)
    {
        var keypad = _keypad!;
        keypad.text = start;
        var markerShown = false;
        var blink = 0f;
        while (true)
        {
            var input = World.Input;
            // A hardware Return also ends typing on the pad.
            if (!keypad.isActive || input.GetKeyDown(Key.Return))
            {
                Finish();
                World.Destroy(keypad.Object);
                _keypad = null;
                if (windowPositionTransform is not null) windowPositionTransform.AnchoredPosition = _originalWindowAnchorPosition;
                // Cleared before the listeners run, so one that calls StopTypeRoutine does not
                // stop this sequence from within, and one that starts typing again is not turned
                // away by IsTyping.
                _typeRoutine = null;
                Completed();
                yield break;
            }
            // The pad's buttons change keypad.text themselves; writing the edited text back adds
            // hardware keys and applies the length limit to both.
            keypad.text = Edit(keypad.text, input);
            _resultString = keypad.text;
            Blink(ref blink, ref markerShown);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> TypeWithKeyboard(string start)
    {
        var text = start;
        var markerShown = false;
        var blink = 0f;
        while (true)
        {
            var input = World.Input;
            if (input.GetKeyDown(Key.Return))
            {
                Finish();
                _typeRoutine = null;
                Completed();
                yield break;
            }
            text = Edit(text, input);
            _resultString = text;
            Blink(ref blink, ref markerShown);
            yield return Wait.NextFrame;
        }
    }

    private string Edit(string text, InputState input)
    {
        // Backspace wins over text typed in the same frame, and does nothing on an empty text.
        if (input.GetKeyDown(Key.Backspace)) text = text.Length > 0 ? text[..^1] : text;
        else if (input.TypedText.Length > 0) text += input.TypedText;
        // With a limit of 4, "1987" plus "5" is cut back to "1987".
        if (limitInputLength != 0 && text.Length > limitInputLength) text = text[..limitInputLength];
        return text;
    }

    private void Blink(ref float timer, ref bool markerShown)
    {
        // The time is tested before this frame's is added, and must exceed the interval. With
        // frames of 0.25 s the calls see 0, 0.25, 0.5 and 0.75, so the marker flips on the fourth.
        if (timer > BLINK_INTERVAL)
        {
            timer = 0;
            markerShown = !markerShown;
        }
        if (_textComponent is not null) _textComponent.Text = _resultString + (useInputMarker && markerShown ? _inputMarkerText : "");
        timer += World.Time.DeltaTime;
    }

    private void Finish()
    {
        if (_textComponent is not null) _textComponent.Text = _resultString;
    }

    private void Completed()
    {
        // The UiCall list runs before the event's subscribers.
        UiCall.InvokeAll(_onInputCompleted, _resultString);
        InputCompleted?.Invoke(_resultString);
    }

    protected internal override void OnDestroyed()
    {
        // The pad is an object of its own, so it would stay on screen if the field went away while
        // typing.
        if (_keypad is { IsDestroyed: false }) World.Destroy(_keypad.Object);
        _keypad = null;
    }
}
