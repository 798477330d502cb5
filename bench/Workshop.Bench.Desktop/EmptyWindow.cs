using System.Globalization;
using Raylib_cs;

namespace Workshop.Bench.Desktop;

/// <summary>
/// The reference program: an empty Raylib-cs window of the same size and flags as the game's,
/// cleared each frame. Prints "first frame drawn" once its first frame is shown, and its peak
/// memory when it closes after the given seconds.
/// </summary>
public static class EmptyWindow
{
    public static int Run(int width, int height, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "empty");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var first = true;
        while (clock.Elapsed.TotalSeconds < seconds || first)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (first) Console.WriteLine("first frame drawn");
            first = false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {SessionChild.PeakResidentKiB()}"));
        Raylib.CloseWindow();
        return 0;
    }
}
