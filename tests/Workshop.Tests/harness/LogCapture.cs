using Workshop.Platform;

namespace Workshop.Tests.Harness;

/// <summary>
/// The log lines written on this thread while the capture lives (the log hands a listener only its
/// own thread's lines, so tests side by side do not hear each other). Keeps the console quiet.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly List<int> _threads = [];
    private readonly Ear _ownThread;

    public LogCapture()
    {
        Log.WriteToConsole = false;
        _ownThread = new Ear(this);
    }

    /// <summary>
    /// Hears the calling thread as well until disposed: for work a test hands to a thread of its own.
    /// A thread already heard is not heard twice (a task waited for may run on the waiting thread).
    /// </summary>
    public IDisposable HearThisThread()
    {
        lock (_threads)
            if (_threads.Contains(Environment.CurrentManagedThreadId)) return new Ear(null);
        return new Ear(this);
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
        private readonly LogCapture? _capture;
        private readonly int _thread = Environment.CurrentManagedThreadId;

        /// <param name="capture">Null for an ear that hears nothing.</param>
        public Ear(LogCapture? capture)
        {
            _capture = capture;
            if (capture is null) return;
            lock (capture._threads) capture._threads.Add(_thread);
            Log.AddListener(Hear);
        }

        private void Hear(LogLevel level, string text) => _capture!.Add(level, text);

        public void Dispose()
        {
            if (_capture is null) return;
            Log.RemoveListener(Hear);
            lock (_capture._threads) _capture._threads.Remove(_thread);
        }
    }
}
