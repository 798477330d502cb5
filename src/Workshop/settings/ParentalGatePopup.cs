/*
 * Collects one answer and passes it to the ParentalGate given to Init. The typing field's
 * completion and the OK button both lead to Check, which answers the gate at once on success, or
 * through Fail after the animation's delay. Closing the window reports a close instead, which the
 * gate does not count as a failed answer. _answered lets only the first outcome through.
 */
using System.Globalization;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.SettingsUi;

/// <summary>
/// Asks for a year of birth and tells its gate whether the age is in the gate's range. Only the
/// calendar year counts. What is typed is never stored, and the log says only why a try failed,
/// never the year itself.
/// </summary>
public sealed class ParentalGatePopup : Component, IAndroidBackButtonHandler
{
    public const string FAIL_TRIGGER = "Fail";
    public const int YEAR_LENGTH = 4;

    public UiAnimator? windowAnimator;
    public float delayForFailAnimation = 0.6f;
    public KeyboardText? yearOfBirthText;
    public Button? okButton;
    public List<UiCall> _onFailedAgeVerification = [];
    public event Action? FailedAgeVerification;
    private ParentalGate? _owner;
    private bool _answered;

    public ParentalGate? Owner => _owner;

    public void Init(ParentalGate owner)
    {
        // With an on-screen keypad its own OK ends the typing; a hardware keyboard needs this one.
        okButton?.Object.SetActive(!World.Device.HasOnScreenKeyboard);
        _owner = owner;
        AndroidBackButtonListener.NotifyMe(this);
    }

    public void OnInputCompleted(string input)
    {
        yearOfBirthText?.StopTypeRoutine();
        Check(input);
    }

    public void OnOkButton()
    {
        // Typing is stopped first; the text typed so far remains readable in CurrentResultString.
        yearOfBirthText?.StopTypeRoutine();
        Check(yearOfBirthText?.CurrentResultString);
    }

    private void Check(string? input)
    {
        if (_answered) return;
        if (input is null || input.Length != YEAR_LENGTH)
        {
            Log.Info("fail length: " + (input?.Length ?? 0) + " characters");
            Fail();
            return;
        }
        // NumberStyles.None admits digits only, so four characters such as "+198" or " 198" fail.
        if (!int.TryParse(input, NumberStyles.None, CultureInfo.InvariantCulture, out var year))
        {
            Log.Info("fail int.parse: not a number");
            Fail();
            return;
        }
        // Tested before the age, so even a fitting year fails while the gates are shut.
        if (ParentalGate.ShutSecondsLeft(World) > 0)
        {
            Log.Info("fail: the gate is shut for now");
            Fail();
            return;
        }
        // Birthdays are ignored: in 2030, a birth year of 2012 gives 18 and passes the default
        // minimum from January on, while 2013 gives 17 and fails.
        var age = World.Device.Now.Year - year;
        var min = _owner?.minimumAge ?? ParentalGate.DEFAULT_MINIMUM_AGE;
        var max = _owner?.maximumAge ?? ParentalGate.DEFAULT_MAXIMUM_AGE;
        // Both ends of the range are accepted.
        if (age >= min && age <= max)
        {
            Log.Info("age: within the accepted range");
            // Set before the gate runs its listeners, so a listener that closes this window cannot
            // cause a second report.
            _answered = true;
            _owner?.OnParentalGateResponse(true);
            World.Destroy(Object);
            return;
        }
        Log.Info("age: outside the accepted range");
        Fail();
    }

    private void Fail()
    {
        // The window stays up during the delay; from here further OK presses and the back key are
        // ignored, so one wrong answer counts once.
        _answered = true;
        UiCall.InvokeAll(_onFailedAgeVerification, null);
        FailedAgeVerification?.Invoke();
        StartSequence(FailThenClose());
    }

    private IEnumerator<Wait> FailThenClose()
    {
        windowAnimator?.SetTrigger(FAIL_TRIGGER);
        yield return Wait.Seconds(delayForFailAnimation);
        // The gate counts the failure only now, after the animation's delay.
        _owner?.OnParentalGateResponse(false);
        World.Destroy(Object);
    }

    public void OnClosePopup()
    {
        // Closing during the failure animation does not replace the failed answer with a mere
        // close.
        if (_answered) return;
        _answered = true;
        _owner?.OnParentalGateClosed();
        World.Destroy(Object);
    }

    public void HandleAndroidBackButton() => OnClosePopup();

    protected internal override void OnDestroyed() => AndroidBackButtonListener.RemoveMe(this);
}
