using Workshop.Core;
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

    public const int FAILED_ANSWERS_BEFORE_SHUT = 3;
    public const double SHUT_SECONDS = 60;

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

    public static bool IsUnlocked => GameWorld.Current.ParentalGateUnlocked;

    private GameWorld Game => GameWorld.Of(World);

    /// <summary>Seconds of game time the gates stay shut after three failed answers; 0 when they are not shut.</summary>
    public static double ShutSecondsLeft(World world) =>
        Math.Max(0, GameWorld.Of(world).ParentalGateShutUntil - world.Time.Now);

    public void DoAgeVerification()
    {
        if (Game.ParentalGateUnlocked)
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
            Game.ParentalGateUnlocked = true;
            Game.ParentalGateFailedInARow = 0;
            Log.Info("unlocked gate");
            RaiseUnlocked();
        }
        else
        {
            Log.Info("closed gate");
            if (++Game.ParentalGateFailedInARow >= FAILED_ANSWERS_BEFORE_SHUT)
            {
                Game.ParentalGateFailedInARow = 0;
                Game.ParentalGateShutUntil = World.Time.Now + SHUT_SECONDS;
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

    protected internal override void OnDestroyed() => Game.ParentalGateUnlocked = false;
}
