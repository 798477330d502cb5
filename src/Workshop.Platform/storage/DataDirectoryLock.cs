namespace Workshop.Platform;

/// <summary>
/// One running game per data directory: a lock on a file in it, held for the session. Two games
/// on one store would each write their own values and undo the other's progress. The system
/// drops the lock when the process ends, however it ends, so a killed game never locks out the
/// next one.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "workshop.lock";

    // "Would block" on Linux and macOS, a sharing violation on Windows.
    private static readonly int[] HeldCodes = [11, 35, unchecked((int)0x80070020)];

    private readonly FileStream? _stream;

    private DataDirectoryLock(FileStream? stream) { _stream = stream; }

    /// <summary>
    /// Takes the lock; null when another process holds it. A directory where no lock file can be
    /// made (read-only, say) gives a lock that holds nothing, with a warning: the game still runs.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (HeldCodes.Contains(e.HResult))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data directory {directory} cannot be locked ({e.Message}); a second copy of the game would not be kept out.");
            return new DataDirectoryLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
