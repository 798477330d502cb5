using System.Globalization;
using System.Numerics;
using Workshop.SettingsUi;
using Workshop.Platform;
using Workshop.Platform.Headless;

namespace Workshop.Stress;

/// <summary>
/// A child at the gate for an hour of game time, in this process on the real menu: press the
/// gear, press the field, four random digits, Return, again and again. Every opening is counted
/// and the gate is closed again at once, so each one is a new way in.
/// </summary>
public static class GateHammer
{
    public static bool Run(double hours, int seed)
    {
        var backend = new HeadlessBackend();
        var world = new World(backend, AssetRoot.Find(), seed);
        world.Device.ScreenSize = new Vector2(1280, 720);
        world.Device.Language = "English";
        world.Device.Clock = () => new DateTime(2026, 6, 1);
        world.Scenes.LoadNow("Menu");
        var random = new Random(seed);
        int attempts = 0, openings = 0, refused = 0;
        void Frame(Action<InputState>? input = null) { if (input is not null) backend.Feed(input); world.Step(GameTime.FixedStep); }
        void Frames(int n) { for (var i = 0; i < n; i++) Frame(); }
        void Tap(string path)
        {
            if (world.FindByPathSuffix(path)?.GetComponent<UiRect>() is not { } rect) return;
            var p = rect.ScreenCenter;
            Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, true); });
            Frame(i => { i.SetMousePosition(p); i.SetMouseButton(MouseButton.Left, false); });
        }
        var window = world.FindByPathSuffix("SettingsWindow")!;
        Frames(120);
        var end = world.Time.Now + hours * 3600;
        while (world.Time.Now < end)
        {
            Tap("SettingsButton");
            if (window.ActiveSelf)
            {
                openings++;
                window.SetActive(false);
                // A gate destroyed closes them all: the next press asks again.
                var relock = world.CreateObject("Relock");
                relock.AddComponent<ParentalGate>();
                world.DestroyImmediate(relock);
                Frames(2);
                continue;
            }
            if (world.FindObjectOfType<ParentalGatePopup>() is null) { refused++; Frames(60); continue; }
            attempts++;
            Tap("YearField");
            Frame(i => i.AddTypedText(random.Next(10000).ToString("0000", CultureInfo.InvariantCulture)));
            Frame(i => i.SetKey(Key.Return, true));
            Frame(i => i.SetKey(Key.Return, false));
            Frames(50);
            if (window.ActiveSelf) continue;
            Frames(2);
        }
        Console.WriteLine($"gate: {hours.ToString("0.##", CultureInfo.InvariantCulture)} h of game time, {attempts} years typed, {refused} presses on a shut gate, " +
                          $"{openings} gate openings ({(openings / hours).ToString("0.#", CultureInfo.InvariantCulture)} per hour)");
        // A child who never got a year typed measured nothing.
        if (attempts == 0) Console.WriteLine("  gate: no year was typed: the gear opened no pop-up at all");
        return attempts > 0;
    }
}
