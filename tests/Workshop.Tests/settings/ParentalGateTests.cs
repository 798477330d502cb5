/*
 * Checks the age gate in front of the settings and the outside pages, with a hardware keyboard,
 * with the number pad and on a desktop that is first touched during the test. A tap on the gear
 * opens a pop-up, a tap on its year field starts the typing, and Return or an OK key hands the
 * text to the age check. A pass sets an unlocked state shared by the gates and shows the window; a
 * failure plays an animation, closes the pop-up and counts towards a lockout. Time passes only
 * when a test steps frames, so waits for animations and for the lockout are explicit steps.
 */
using Workshop.Core;
using Workshop.SettingsUi;
using Workshop.Platform;

namespace Workshop.Tests.SettingsUi;

public class ParentalGateTests : MenuSettingsFixture
{
    /// <summary>
    /// Looked up anew at each use; the lookup throws if the button is not there.
    /// </summary>
    private ParentalGate Gear => Find<ParentalGate>("SettingsButton");
    private bool WindowShown => Window.Object.ActiveSelf;

    /// <summary>
    /// Works only while the gate is locked and not in its lockout: otherwise the gear brings up no
    /// pop-up and the lookup of YearField throws.
    /// </summary>
    private void EnterOnKeyboard(string typed)
    {
        Tap("SettingsButton");
        Tap("YearField");
        Game.Type(typed);
        Game.PressKey(Key.Return);
    }

    [Theory]
    // The age is this calendar year minus the year typed, whatever the day: 18 to 100 pass.
    [InlineData(2026, 1, 1, "2008", true)]
    [InlineData(2026, 12, 31, "2008", true)]
    [InlineData(2026, 12, 31, "2009", false)]
    [InlineData(2026, 1, 1, "1926", true)]
    [InlineData(2026, 1, 1, "1925", false)]
    [InlineData(2030, 6, 15, "2012", true)]
    [InlineData(2030, 6, 15, "2013", false)]
    [InlineData(2026, 6, 15, "3000", false)]
    public void Only_an_age_from_18_to_100_opens_the_gate(int y, int m, int d, string typed, bool opens)
    {
        // The clock is set before the gear is tapped, so the age is counted from this year: 2026 -
        // 2008 = 18 passes on the first of January already, 2026 - 1925 = 101 fails, and 3000
        // gives a negative age.
        World.Device.Clock = () => new DateTime(y, m, d, 12, 0, 0);
        var closed = 0;
        Gear.ClosedGate += () => closed++;
        EnterOnKeyboard(typed);
        // A second is enough for the fail animation to finish, so a refused pop-up is gone when
        // the checks run.
        Game.StepSeconds(1);

        Assert.Equal(opens, WindowShown);
        Assert.Equal(opens, ParentalGate.IsUnlocked);
        // ClosedGate belongs to refusals and closings; a pass does not raise it.
        Assert.Equal(opens ? 0 : 1, closed);
        Assert.Null(OpenGatePopup);
    }

    /// <summary>
    /// Length is checked before content, so the last three inputs, each four characters long, get
    /// as far as the parsing. A default int.Parse would take "-198" and " 198", but the gate
    /// accepts neither a sign nor a blank.
    /// </summary>
    [Theory]
    [InlineData("198", "fail length: 3 characters")]
    [InlineData("19800", "fail length: 5 characters")]
    [InlineData("", "fail length: 0 characters")]
    [InlineData("19a0", "fail int.parse: not a number")]
    [InlineData("-198", "fail int.parse: not a number")]
    [InlineData(" 198", "fail int.parse: not a number")]
    public void Wrong_lengths_and_letters_fail_with_the_fail_animation_then_close(string input, string line)
    {
        var closed = 0;
        var failed = 0;
        Gear.ClosedGate += () => closed++;
        Tap("SettingsButton");
        var popup = OpenGatePopup!;
        popup.FailedAgeVerification += () => failed++;
        // The answer is given to the pop-up directly, because the field cuts input at four digits
        // and could not deliver five.
        popup.OnInputCompleted(input);
        popup.OnInputCompleted(input); // a second answer while the first fails is ignored
        Game.Step(2);

        Assert.Equal([line], Game.Log.Containing("fail "));
        Assert.Equal(1, failed);
        Assert.Equal("Fail", popup.windowAnimator!.CurrentState);
        Assert.Equal(0, closed); // not before the animation has played
        // The delay is read from the pop-up, so the test keeps working when the animation time is
        // changed; the extra 0.1 seconds steps past its end.
        Game.StepSeconds(popup.delayForFailAnimation + 0.1);
        Assert.Equal(1, closed);
        Assert.Null(OpenGatePopup);
        Assert.False(WindowShown);
    }

    [Fact]
    public void A_fifth_digit_on_the_keyboard_is_cut_off_too()
    {
        // The field keeps only the first four digits, so 1980 is what gets checked and the gate
        // opens.
        EnterOnKeyboard("19800");
        Assert.True(WindowShown);
    }

    [Fact]
    public void The_year_typed_is_never_logged_nor_stored()
    {
        EnterOnKeyboard("1983");
        Game.StepSeconds(1);
        Assert.True(WindowShown);
        Assert.Empty(Game.Log.Containing("1983"));
        // Searches the described value of every stored key, so the year would also be found inside
        // a longer text.
        Assert.DoesNotContain(World.Preferences.Keys, k => World.Preferences.Describe(k)!.Contains("1983"));
    }

    [Fact]
    public void After_three_failed_answers_in_a_row_the_gear_shakes_and_nothing_opens_for_a_minute()
    {
        // The date stands still throughout, so the lockout has to run on the world's time. It also
        // makes 2020 an age of 6, a sure failure.
        World.Device.Clock = () => new DateTime(2026, 6, 1);
        for (var i = 0; i < 3; i++)
        {
            EnterOnKeyboard("2020");
            Game.StepSeconds(1);
        }
        var gear = Find<UiRect>("SettingsButton");
        // The resting position is noted before the tap, so the shake can be seen as a difference
        // after 3 frames and its end as a return to the same spot a second later.
        var rest = gear.AnchoredPosition;
        var shut = World.Time.Now;
        Tap("SettingsButton");
        Assert.Null(OpenGatePopup);
        Game.Step(3);
        Assert.NotEqual(rest, gear.AnchoredPosition);
        Game.StepSeconds(1);
        Assert.Equal(rest, gear.AnchoredPosition);

        // A gate in the window is shut as well, and the right year typed at the gear gets nowhere.
        Find<ParentalGate>("RateUsPageButton").DoAgeVerification();
        Assert.Null(OpenGatePopup);
        // Steps to 58 seconds after the mark, whatever the checks above have used up. The gear
        // must still refuse then.
        Game.StepSeconds(58 - (World.Time.Now - shut));
        Tap("SettingsButton");
        Assert.Null(OpenGatePopup);
        // No pop-up is open, so there is no field to tap and the digits must have no effect.
        Game.Type("1980");
        Game.PressKey(Key.Return);
        Game.StepSeconds(1);
        Assert.False(WindowShown);

        // Just past 60 seconds from the mark the gate works again, which also shows that the
        // presses during the lockout did not lengthen it.
        Game.StepSeconds(60 - (World.Time.Now - shut) + 0.1);
        EnterOnKeyboard("1980");
        Game.StepSeconds(1);
        Assert.True(WindowShown);
    }

    [Fact]
    public void A_pass_or_a_close_between_failed_answers_does_not_make_three_in_a_row()
    {
        World.Device.Clock = () => new DateTime(2026, 6, 1);
        foreach (var typed in new[] { "2020", "2020", "1980" })
        {
            EnterOnKeyboard(typed);
            Game.StepSeconds(1);
        }
        Window.Hide();
        // Locks the gate again by hand, as the pass above left it open for all gates. The next
        // failure would be the third if the pass had not reset the count.
        GameWorld.Of(World).ParentalGateUnlocked = false;
        EnterOnKeyboard("2020");
        Game.StepSeconds(1);
        Tap("SettingsButton");
        Assert.NotNull(OpenGatePopup);
    }

    [Fact]
    public void Once_passed_every_gate_opens_at_once_until_a_gate_is_destroyed()
    {
        // The rating button (an outside page behind its own gate) shows with an address.
        World.Device.Platform = PlatformKind.Linux;
        Workshop.Core.AppSettings.Instance.gamePageUrl = "https://quillhaven.example/brommel";
        EnterOnKeyboard("1980");
        Assert.True(ParentalGate.IsUnlocked);
        Window.Hide();
        Game.Step(1);

        var page = Find<ParentalGate>("RateUsPageButton");
        var unlocked = 0;
        page.UnlockedGate += () => unlocked++;
        // The unlocked event comes within this call, with no pop-up and no frame in between.
        page.DoAgeVerification();
        Assert.Equal(1, unlocked);
        Assert.Null(OpenGatePopup);

        // Removing a single gate drops the shared unlocked state, so another gate, the gear, asks
        // for the year again.
        World.DestroyImmediate(page);
        Assert.False(ParentalGate.IsUnlocked);
        Tap("SettingsButton");
        Assert.NotNull(OpenGatePopup);
        Assert.False(WindowShown);
    }

    /// <summary>
    /// Both ways out raise ClosedGate once and leave the gate locked. The second check is 2 because
    /// the counter runs on from the first.
    /// </summary>
    [Fact]
    public void The_back_key_and_the_close_button_close_the_pop_up_and_say_so()
    {
        var closed = 0;
        Gear.ClosedGate += () => closed++;
        Tap("SettingsButton");
        Game.PressKey(Key.Escape);
        Assert.Equal(1, closed);
        Assert.Null(OpenGatePopup);

        Tap("SettingsButton");
        Tap("ParentalGatePopup/Window/CloseButton");
        Assert.Equal(2, closed);
        Assert.Null(OpenGatePopup);
        Assert.False(ParentalGate.IsUnlocked);
    }

    [Fact]
    public void With_a_hardware_keyboard_the_OK_button_finishes_the_typing()
    {
        Tap("SettingsButton");
        Assert.True(World.FindByPathSuffix("ParentalGatePopup/Window/OkButton")!.ActiveSelf);
        Tap("YearField");
        // Backspace removes the 5, and the 6 makes it 1976. The OK button then finishes the typing
        // without Return.
        Game.Type("1975");
        Game.Step(1);
        Game.PressKey(Key.Backspace);
        Game.Type("6");
        Assert.Equal("1976", Find<KeyboardText>("YearField/Text").CurrentResultString);
        Tap("ParentalGatePopup/Window/OkButton");
        Assert.True(WindowShown);
    }

    [Fact]
    public void The_marker_blinks_in_its_colour_after_the_text()
    {
        Tap("SettingsButton");
        Tap("YearField");
        Game.Type("19");
        var text = Find<UiText>("YearField/Text");
        var seen = new HashSet<string>();
        // Gathers the distinct texts of 90 frames, enough to see the marker both on and off. A set
        // drops the repeats, and sorting puts the bare "19" first.
        for (var i = 0; i < 90; i++) { Game.Step(1); seen.Add(text.Text); }
        Assert.Equal(["19", "19<color=#2F8F8AFF>|</color>"], seen.Order());
    }
}

/// <summary>A device driven by touch: the field brings up the number pad.</summary>
public class KeypadTests() : MenuSettingsFixture(w => w.Device.HasOnScreenKeyboard = true)
{
    private KeyboardText Field => Find<KeyboardText>("YearField/Text");

    private void OpenPad()
    {
        Tap("SettingsButton");
        Tap("YearField");
    }

    [Fact]
    public void The_pad_replaces_the_OK_button_moves_the_window_up_and_opens_the_gate()
    {
        Tap("SettingsButton");
        Assert.False(World.FindByPathSuffix("ParentalGatePopup/Window/OkButton")!.ActiveSelf);
        var window = Find<UiRect>("ParentalGatePopup/Window");
        var rest = window.AnchoredPosition;
        Tap("YearField");
        Assert.NotNull(Field.ActiveKeypad);
        // The shift is measured from the position noted before the pad came up, so it must be
        // applied once and not added up.
        Assert.Equal(rest + Field.windowOffsetOnKeypadActive, window.AnchoredPosition);

        // The keys give 1988, the backspace leaves 198 and the last key makes it 1981.
        foreach (var k in new[] { "Key1", "Key9", "Key8", "Key8", "KeyBackspace", "Key1" }) Tap(k);
        Assert.Equal("1981", Field.CurrentResultString);
        Tap("KeyOk");
        Game.Step(1);
        Assert.True(Window.Object.ActiveSelf);
        Assert.Null(World.FindObjectOfType<Keypad>());
    }

    [Fact]
    public void A_fifth_digit_is_cut_off_at_the_limit_of_four()
    {
        OpenPad();
        foreach (var k in new[] { "Key2", "Key0", "Key0", "Key0", "Key7" }) Tap(k);
        Assert.Equal(4, Field.limitInputLength);
        Assert.Equal("2000", Field.CurrentResultString);
        // Only the start is compared, since the blinking marker may follow the digits in the shown
        // text.
        Assert.StartsWith("2000", Find<UiText>("YearField/Text").Text);
    }

    [Fact]
    public void Typing_asked_for_twice_runs_once_and_OK_reports_once()
    {
        OpenPad();
        var reports = new List<string>();
        Field.InputCompleted += reports.Add;
        // Typing already began with the tap in OpenPad. Neither further request may open a second
        // pad or add a second report when OK is pressed.
        Field.TypeNumberInput();
        Field.TypeNumberInput(clearTextOnStart: true);
        Assert.Single(World.FindObjectsOfType<Keypad>());
        Tap("Key4");
        Tap("KeyOk");
        Game.Step(2);
        Assert.Equal(["4"], reports);
    }

    [Fact]
    public void The_hardware_keyboard_still_types_into_the_pad_and_Return_ends_it()
    {
        OpenPad();
        Game.Type("1960");
        Game.PressKey(Key.Return);
        Game.Step(1);
        Assert.True(Window.Object.ActiveSelf);
        Assert.Null(World.FindObjectOfType<Keypad>());
    }

    [Fact]
    public void Closing_the_pop_up_while_typing_takes_the_pad_with_it()
    {
        // The pad exists apart from the pop-up's own close, so this guards against a pad left
        // behind with no field to type into.
        OpenPad();
        Game.PressKey(Key.Escape);
        Game.Step(1);
        Assert.Null(OpenGatePopup);
        Assert.Null(World.FindObjectOfType<Keypad>());
    }
}

/// <summary>A desktop that turns out to be driven by touch: from the first touch the pad is offered.</summary>
public class TouchTurnsOnThePadTests : MenuSettingsFixture
{
    /// <summary>
    /// Sends a real touch, down in one frame and up in the next, where the fixture's Tap acts as a
    /// mouse and would not reveal a touch device.
    /// </summary>
    private void Touch(string path)
    {
        var p = Find<UiRect>(path).ScreenCenter;
        Game.Frame(i => i.AddTouch(new TouchPoint(0, p, System.Numerics.Vector2.Zero, TouchPhase.Began)));
        Game.Frame(i => i.AddTouch(new TouchPoint(0, p, System.Numerics.Vector2.Zero, TouchPhase.Ended)));
    }

    [Fact]
    public void A_touch_gives_the_device_an_on_screen_keyboard_and_the_field_its_pad()
    {
        Assert.False(World.Device.HasOnScreenKeyboard);
        // The first touch both switches the device over and opens the pop-up, so the switch has to
        // come early enough for this same pop-up to hide its OK button.
        Touch("SettingsButton");
        Assert.True(World.Device.HasOnScreenKeyboard);
        Assert.False(World.FindByPathSuffix("ParentalGatePopup/Window/OkButton")!.ActiveSelf);
        Touch("YearField");
        foreach (var k in new[] { "Key1", "Key9", "Key9", "Key0", "KeyOk" }) Touch(k);
        Game.Step(1);
        Assert.True(Window.Object.ActiveSelf);
    }
}
