using System.Globalization;
using System.Numerics;
using Workshop.Core;
using Workshop.SettingsUi;
using Workshop.Platform;
using Xunit.Abstractions;

namespace Workshop.Tests.SettingsUi;

/// <summary>
/// A child hammering the open gate pop-up: a seeded run of random taps, most of them on the
/// pop-up and the number pad, and random keys (digits, letters, Return, Backspace, Escape). Whenever the pop-up goes, the
/// child taps the gear again. The run reports how often the settings opened, and checks that
/// each opening came from a plausible year in the field, never from anything else.
/// </summary>
public class ChildAtTheGateTests(ITestOutputHelper output)
{
    private sealed class Run : MenuSettingsFixture
    {
        public Run(bool touchDevice) : base(w => w.Device.HasOnScreenKeyboard = touchDevice) { }

        public (int Openings, List<string> Years, int Popups, int Refusals) Hammer(int seed, int actions)
        {
            World.Device.Clock = () => new DateTime(2026, 6, 1);
            var random = new Random(seed);
            var gear = Find<ParentalGate>("SettingsButton");
            var years = new List<string>();
            var openings = 0;
            var popups = 0;
            var refusals = 0;
            gear.UnlockedGate += () =>
            {
                openings++;
                years.Add(World.FindObjectOfType<KeyboardText>()?.CurrentResultString ?? "(none)");
            };
            var keys = new[] { Key.Return, Key.Backspace, Key.Escape };
            for (var i = 0; i < actions; i++)
            {
                if (OpenGatePopup is null)
                {
                    if (Window.Object.ActiveSelf) Window.Hide();
                    GameWorld.Of(World).ParentalGateUnlocked = false; // measure every opening, not only the first
                    Tap("SettingsButton");
                    // A shut gate opens nothing: the child presses the gear again a second later.
                    if (OpenGatePopup is null)
                    {
                        refusals++;
                        Game.Step(60);
                        continue;
                    }
                    popups++;
                }
                var roll = random.NextDouble();
                if (roll < 0.6)
                {
                    var p = TapPoint(random);
                    Game.Frame(s => { s.SetMousePosition(p); s.SetMouseButton(MouseButton.Left, true); });
                    Game.Frame(s => { s.SetMousePosition(p); s.SetMouseButton(MouseButton.Left, false); });
                }
                else if (roll < 0.85) Game.Type(random.Next(10).ToString(CultureInfo.InvariantCulture));
                else if (roll < 0.92) Game.Type(((char)('a' + random.Next(26))).ToString());
                else Game.PressKey(keys[random.Next(keys.Length)]);
            }
            return (openings, years, popups, refusals);
        }

        // Mostly on what lies in front: the pop-up's window or, while it is up, the number pad.
        private Vector2 TapPoint(Random random)
        {
            var pad = World.FindByPathSuffix("Keypad/Pad")?.GetComponent<UiRect>();
            var window = World.FindByPathSuffix("ParentalGatePopup/Window")?.GetComponent<UiRect>();
            var roll = random.NextDouble();
            var area = pad is not null && roll < 0.5 ? pad.ScreenRect
                : window is not null && roll < 0.85 ? window.ScreenRect
                : new Rect(0, 0, 1280, 720);
            return new Vector2(area.X + random.NextSingle() * area.Width, area.Y + random.NextSingle() * area.Height);
        }
    }

    [Theory]
    [InlineData(false, 2026)]
    [InlineData(true, 2026)]
    [InlineData(false, 7)]
    [InlineData(true, 7)]
    [InlineData(false, 424242)]
    [InlineData(true, 424242)]
    public void Random_taps_and_keys_open_the_gate_only_through_a_plausible_year(bool touchDevice, int seed)
    {
        using var run = new Run(touchDevice);
        var (openings, years, popups, refusals) = run.Hammer(seed, 5000);
        output.WriteLine($"{(touchDevice ? "touch device, number pad" : "desktop, keyboard and OK button")}: " +
                         $"seed {seed}, 5000 taps and keys, {popups} pop-ups, {refusals} presses on a shut gate, opened {openings} times ({string.Join(", ", years)})");
        Assert.All(years, y => Assert.InRange(int.Parse(y, CultureInfo.InvariantCulture), 2026 - 100, 2026 - 18));
        Assert.True(popups > 1, "the child never got rid of a pop-up: the run did not exercise the gate");
    }
}
