using System.Globalization;
using System.Numerics;
using Workshop.ParentalControls;
using Workshop.Platform;
using Xunit.Abstractions;

namespace Workshop.Tests.ParentalControls;

/// <summary>
/// A child hammering the open gate pop-up: a seeded run of random taps anywhere on the screen
/// and random keys (digits, letters, Return, Backspace, Escape). Whenever the pop-up goes, the
/// child taps the gear again. The run reports how often the settings opened, and checks that
/// each opening came from a plausible year in the field, never from anything else.
/// </summary>
[Collection("Process-wide registries")]
public class ChildAtTheGateTests(ITestOutputHelper output)
{
    private sealed class Run : MenuSettingsFixture
    {
        public Run(bool touchDevice) : base(w => w.Device.HasOnScreenKeyboard = touchDevice) { }

        public (int Openings, List<string> Years, int Popups) Hammer(int seed, int actions)
        {
            World.Device.Clock = () => new DateTime(2026, 6, 1);
            var random = new Random(seed);
            var gear = Find<ParentalGate>("SettingsButton");
            var years = new List<string>();
            var openings = 0;
            var popups = 0;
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
                    ParentalGate.ResetForTests(); // measure every opening, not only the first
                    Tap("SettingsButton");
                    popups++;
                }
                var roll = random.NextDouble();
                if (roll < 0.6)
                {
                    var p = new Vector2(random.NextSingle() * 1280, random.NextSingle() * 720);
                    Frame(s => { s.SetMousePosition(p); s.SetMouseButton(MouseButton.Left, true); });
                    Frame(s => { s.SetMousePosition(p); s.SetMouseButton(MouseButton.Left, false); });
                }
                else if (roll < 0.85) Type(random.Next(10).ToString(CultureInfo.InvariantCulture));
                else if (roll < 0.92) Type(((char)('a' + random.Next(26))).ToString());
                else Press(keys[random.Next(keys.Length)]);
            }
            return (openings, years, popups);
        }
    }

    [Theory]
    [InlineData(false, 2026)]
    [InlineData(true, 2026)]
    [InlineData(false, 7)]
    [InlineData(true, 7)]
    [InlineData(false, 424242)]
    [InlineData(true, 424242)]
    public void Random_taps_and_keys_rarely_open_the_gate_and_never_without_a_plausible_year(bool touchDevice, int seed)
    {
        using var run = new Run(touchDevice);
        var (openings, years, popups) = run.Hammer(seed, 5000);
        output.WriteLine($"{(touchDevice ? "touch device, number pad" : "desktop, keyboard and OK button")}: " +
                         $"seed {seed}, 5000 taps and keys, {popups} pop-ups, opened {openings} times ({string.Join(", ", years)})");
        Assert.All(years, y => Assert.InRange(int.Parse(y, CultureInfo.InvariantCulture), 2026 - 100, 2026 - 18));
        Assert.True(popups > 1, "the child never got rid of a pop-up: the run did not exercise the gate");
    }
}
