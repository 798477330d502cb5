using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// Guards an action meant for grown-ups (the settings, an outside page): a press asks for a year
/// of birth, and only an age in the accepted range runs the guarded action. Once passed, every
/// gate stays open until any gate is destroyed. After three failed answers in a row every gate
/// stays shut for a minute of game time, whatever is typed: a press then only shakes the
/// control, so a child cannot simply try years until one fits.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string POPUP_PATH = "ParentalGatePopup";

    private static bool _unlocked;

    public const int FAILED_ANSWERS_BEFORE_SHUT = 3;
    public const double SHUT_SECONDS = 60;
    private static int _failedInARow;
    // The world whose game clock the shut time is on; a new world (a test) starts open.
    private static World? _shutWorld;
    private static double _shutUntil;

    /// <summary>The youngest accepted age keeps children out; the oldest rejects implausible years.</summary>
    public const int DEFAULT_MINIMUM_AGE = 18;
    public const int DEFAULT_MAXIMUM_AGE = 100;
    public int minimumAge = DEFAULT_MINIMUM_AGE;
    public int maximumAge = DEFAULT_MAXIMUM_AGE;

    public List<UiCall> _onUnlockedGate = [];
    public List<UiCall> _onClosedGate = [];

    /// <summary>For code that listens (tests, the gate's own window); the data-file calls run first.</summary>
    public event Action? UnlockedGate;
    public event Action? ClosedGate;

    public static bool IsUnlocked => _unlocked;

    /// <summary>Seconds of game time the gates stay shut after three failed answers; 0 when they are not shut.</summary>
    public static double ShutSecondsLeft(World world) =>
        _shutWorld == world ? Math.Max(0, _shutUntil - world.Time.Now) : 0;

    public void DoAgeVerification()
    {
        if (_unlocked)
        {
            RaiseUnlocked();
            return;
        }
        if (ShutSecondsLeft(World) > 0)
        {
            Log.Info($"gate shut: {Math.Ceiling(ShutSecondsLeft(World))} s left");
            GetComponent<FailShake>()?.Shake();
            return;
        }
        var popup = World.Instantiate(World.Resources.Load<Template>(POPUP_PATH))?.GetComponent<ParentalGatePopup>();
        if (popup is null)
        {
            Log.Error($"Quillhaven: the parental gate's pop-up \"{POPUP_PATH}\" is missing or has no ParentalGatePopup; the gate stays shut.");
            return;
        }
        popup.Init(this);
    }

    public void OnParentalGateResponse(bool isSuccess)
    {
        if (isSuccess)
        {
            _unlocked = true;
            _failedInARow = 0;
            Log.Info("unlocked gate");
            RaiseUnlocked();
        }
        else
        {
            Log.Info("closed gate");
            if (++_failedInARow >= FAILED_ANSWERS_BEFORE_SHUT)
            {
                _failedInARow = 0;
                _shutWorld = World;
                _shutUntil = World.Time.Now + SHUT_SECONDS;
                Log.Info($"gate shut for {SHUT_SECONDS} s after {FAILED_ANSWERS_BEFORE_SHUT} failed answers");
            }
            RaiseClosed();
        }
    }

    public void OnParentalGateClosed() => RaiseClosed();

    private void RaiseUnlocked()
    {
        UiCall.InvokeAll(_onUnlockedGate, null);
        UnlockedGate?.Invoke();
    }

    private void RaiseClosed()
    {
        UiCall.InvokeAll(_onClosedGate, null);
        ClosedGate?.Invoke();
    }

    protected internal override void OnDestroyed() => _unlocked = false;

    internal static void ResetForTests()
    {
        _unlocked = false;
        _failedInARow = 0;
        _shutWorld = null;
    }

    /// <summary>Closes an open gate again without forgetting failed answers (tests that count openings).</summary>
    internal static void RelockForTests() => _unlocked = false;
}
