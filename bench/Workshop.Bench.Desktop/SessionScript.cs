using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// The benchmark session as an automation script: the logo, the menu swiped four times, then five
/// inventions of page 0 each played through the lever and left for the menu. Swipes are in
/// window pixels, so they scale with the screen.
/// </summary>
public static class SessionScript
{
    /// <summary>Invention, the seconds before its parts can be taken (Brommel speaks first in some), and its three parts with their gaps.</summary>
    private static readonly (string Scene, double Intro, string[] Parts)[] Inventions =
    [
        ("InventionSailor", 4, ["Crank", "Fan", "Sail"]),
        ("InventionGungaGumman", 4, ["Wheel", "Spring", "Boot"]),
        ("InventionCake3", 8, ["Funnel", "Whisk", "Candle"]),
        ("InventionAirplane", 8, ["Propeller", "Wheel", "Wing"]),
        ("InventionPhone", 4, ["Bell", "Cord", "Receiver"]),
    ];

    public static string Write(string directory, int width, int height)
    {
        string X(double f) => (f * width).ToString("0", CultureInfo.InvariantCulture);
        string Y(double f) => (f * height).ToString("0", CultureInfo.InvariantCulture);
        var lines = new List<string>
        {
            "wait-scene Logo 10",
            "wait 3",
            $"tap {X(0.5)} {Y(0.5)}",
            "wait-scene Menu 20",
            "wait 1.5",
        };
        // Page 1 and back, twice.
        for (var i = 0; i < 2; i++)
        {
            lines.Add($"drag {X(0.7)} {Y(0.55)} {X(0.39)} {Y(0.55)} 0.3");
            lines.Add("wait 1.3");
            lines.Add($"drag {X(0.39)} {Y(0.55)} {X(0.7)} {Y(0.55)} 0.3");
            lines.Add("wait 1.3");
        }
        for (var n = 0; n < Inventions.Length; n++)
        {
            var (scene, intro, parts) = Inventions[n];
            lines.Add($"tap @{scene}");
            lines.Add($"wait-scene {scene} 20");
            // Long enough for the hint to show, as a child who looks first.
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"wait {intro}"));
            foreach (var part in parts)
            {
                lines.Add($"drag @{part} @{part}Gap");
                lines.Add("wait 0.5");
            }
            lines.Add("wait 1");
            lines.Add("tap @Lever");
            lines.Add("wait-log \"YOU WON!!! :) Du va bra.\" 30");
            lines.Add("wait 6");
            lines.Add($"move {X(0.5)} {Y(0.1)}");
            lines.Add("key Escape");
            lines.Add("wait-scene Menu 20");
            // The fourth completion on a page opens the next one: the menu shows its locks springing open first.
            lines.Add(n == 3 ? "wait 10" : "wait 2.5");
        }
        lines.Add("quit");
        var file = Path.Combine(directory, $"session-{width}x{height}.script");
        File.WriteAllLines(file, lines);
        return file;
    }
}
