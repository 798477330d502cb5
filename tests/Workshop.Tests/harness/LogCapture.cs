using Workshop.Platform;

namespace Workshop.Tests.Harness;

/// <summary>
/// The log lines written on this thread while the capture lives (the log hands a listener only its
/// own thread's lines, so tests side by side do not hear each other). Keeps the console quiet.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly Action<LogLevel, string> _listener;

    public LogCapture()
    {
        Log.WriteToConsole = false;
        _listener = (level, text) => { lock (_lines) _lines.Add((level, text)); };
        Log.AddListener(_listener);
    }

    /// <summary>Every line so far, oldest first.</summary>
    public List<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public string[] Containing(string text) => Select(_ => true, text);

    public string[] Containing(LogLevel level, string text) => Select(l => l == level, text);

    public string[] At(LogLevel level) => Select(l => l == level, "");

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    private string[] Select(Func<LogLevel, bool> level, string text)
    {
        lock (_lines)
            return _lines.Where(l => level(l.Level) && l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
    }

    public void Dispose() => Log.RemoveListener(_listener);
}
