namespace Workshop.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: three levels, to the console and to files. Listeners see every line, which is
/// how automation scripts wait for and expect log text. Never log secrets or personal data.
/// </summary>
public static class Log
{
    private static readonly object Padlock = new();
    private static readonly List<LogFile> Files = [];
    private static (Action<LogLevel, string> Listener, int Thread)[] _listeners = [];

    /// <summary>Console output can be switched off (tests keep the console quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{LevelName(level)}] {message}";
        (Action<LogLevel, string> Listener, int Thread)[] listeners;
        lock (Padlock)
        {
            if (WriteToConsole) WriteConsole(level, line);
            foreach (var file in Files) file.WriteLine(line);
            listeners = _listeners;
        }
        var thread = Environment.CurrentManagedThreadId;
        foreach (var (listener, owner) in listeners)
            if (owner == thread) listener(level, message);
    }

    public static void AddFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var file = new LogFile(path);
            lock (Padlock) Files.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened: {e.Message}");
        }
    }

    public static void CloseFiles()
    {
        lock (Padlock)
        {
            foreach (var f in Files) f.Dispose();
            Files.Clear();
        }
    }

    /// <summary>
    /// Hears every line written on the calling thread from now on. The game logs from its main
    /// thread; tying a listener to its thread keeps tests that run side by side from hearing
    /// each other. The list is replaced whole, so a line written meanwhile sees a consistent list.
    /// </summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (Padlock) _listeners = [.. _listeners, (listener, Environment.CurrentManagedThreadId)];
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (Padlock) _listeners = _listeners.Where(l => l.Listener != listener).ToArray();
    }

    // A console that cannot be written (a closed pipe, a full disk behind a redirect) loses the line, not the game.
    private static void WriteConsole(LogLevel level, string line)
    {
        try { (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line); }
        catch (IOException) { }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
