using Workshop.Platform;

namespace Workshop.Desktop.Automation;

/// <summary>
/// Keeps every log line of a session from its start, so a script can wait for or expect lines
/// written before it ran (the first scene's load). Lines it is told to skip (the script's own
/// reports) are not kept.
/// </summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<string> _lines = [];
    [ThreadStatic] private static bool _muted;

    public LogRecorder() => Log.AddListener(OnLog);

    public void Dispose() => Log.RemoveListener(OnLog);

    /// <summary>Writes a line that this recorder does not keep.</summary>
    public static void WriteUnrecorded(LogLevel level, string message)
    {
        _muted = true;
        try { Log.Write(level, message); }
        finally { _muted = false; }
    }

    public int Count { get { lock (_lines) return _lines.Count; } }

    /// <summary>Index of the first line at or after <paramref name="from"/> containing the text, or -1.</summary>
    public int IndexOf(string text, int from = 0)
    {
        lock (_lines)
        {
            for (var i = from; i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return i;
            return -1;
        }
    }

    public string this[int index] { get { lock (_lines) return _lines[index]; } }

    private void OnLog(LogLevel level, string message)
    {
        if (_muted) return;
        lock (_lines) _lines.Add(message);
    }
}
