using Workshop.Core;
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Tests.Core;

/// <summary>
/// Collects the log so tests can look for lines. Each test builds its own world, and with it
/// the game's state, so nothing needs resetting between tests.
/// </summary>
public abstract class SpineFixture : IDisposable
{
    private readonly Action<LogLevel, string> _listener;
    protected readonly List<(LogLevel Level, string Text)> LogLines = [];

    protected SpineFixture()
    {
        Log.WriteToConsole = false;
        _listener = (level, text) => { lock (LogLines) LogLines.Add((level, text)); };
        Log.AddListener(_listener);
    }

    public virtual void Dispose()
    {
        Log.RemoveListener(_listener);
        GC.SuppressFinalize(this);
    }

    protected static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++) world.Step(GameTime.FixedStep);
    }

    /// <summary>Steps until the game clock has advanced by the given seconds.</summary>
    protected static void StepSeconds(World world, double seconds)
    {
        var until = world.Time.Now + seconds - 1e-9;
        while (world.Time.Now < until) world.Step(GameTime.FixedStep);
    }

    protected string[] LinesContaining(string text)
    {
        lock (LogLines) return LogLines.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
    }
}
