using Workshop.Platform;

namespace Workshop.ParentalControls;

/// <summary>
/// Guards an action meant for grown-ups (the settings, an outside page): a press asks for a year
/// of birth, and only an age in the accepted range runs the guarded action. Once passed, every
/// gate stays open until any gate is destroyed.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string POPUP_PATH = "ParentalGatePopup";

    private static bool _unlocked;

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

    public void DoAgeVerification()
    {
        if (_unlocked)
        {
            RaiseUnlocked();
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
            Log.Info("unlocked gate");
            RaiseUnlocked();
        }
        else
        {
            Log.Info("closed gate");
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

    internal static void ResetForTests() => _unlocked = false;
}
