using Workshop.Platform;

namespace Workshop.Tests.Harness;

/// <summary>
/// The log lines written on this thread while the capture lives (the log hands a listener only its
/// own thread's lines, so tests side by side do not hear each other). Keeps the console quiet.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly Ear _ownThread;

    public LogCapture()
    {
        Log.WriteToConsole = false;
        _ownThread = new Ear(this);
    }

    /// <summary>Hears the calling thread as well until disposed: for work a test hands to a thread of its own.</summary>
    public IDisposable HearThisThread() => new Ear(this);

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

    private void Add(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    private string[] Select(Func<LogLevel, bool> level, string text)
    {
        lock (_lines)
            return _lines.Where(l => level(l.Level) && l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text).ToArray();
    }

    public void Dispose() => _ownThread.Dispose();

    // The log removes a listener by delegate, so each thread's listener has a target of its own:
    // letting one thread go must not silence the others.
    private sealed class Ear : IDisposable
    {
        private readonly LogCapture _capture;

        public Ear(LogCapture capture)
        {
            _capture = capture;
            Log.AddListener(Hear);
        }

        private void Hear(LogLevel level, string text) => _capture.Add(level, text);

        public void Dispose() => Log.RemoveListener(Hear);
    }
}
