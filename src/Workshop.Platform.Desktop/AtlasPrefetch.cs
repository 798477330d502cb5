using System.Collections.Concurrent;
using System.Globalization;
using Raylib_cs;

namespace Workshop.Platform.Desktop;

/// <summary>
/// The disk cache entries a start showed first, read again while the next start's window opens.
/// Each start writes the entries its first scene with pictures used to a list named by the first
/// scene and the window's size; the next start with that name reads them on worker threads
/// before the scene even asks. An entry the scene then asks for by its key is taken from here;
/// one that no longer matches (the art changed, the window opened at another size) is never
/// asked for and is let go once the first scene is shown.
/// </summary>
public sealed class AtlasPrefetch : IDisposable
{
    /// <summary>Entries read at the same time (each holds its pixels until taken).</summary>
    private static readonly SemaphoreSlim Readers = new(3);

    private readonly AtlasDiskCache _cache;
    private readonly string _listFile;
    private readonly ConcurrentDictionary<string, Task<AtlasDiskCache.Entry?>> _reads = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Key, int Count)> _used = new();
    private int _remembered;

    /// <param name="name">What the list is named by: the first scene and the window size.</param>
    public AtlasPrefetch(AtlasDiskCache cache, string name)
    {
        _cache = cache;
        _listFile = Path.Combine(cache.Directory, $"start-{name}.txt");
    }

    /// <summary>Starts reading the listed entries on worker threads and returns at once; the task ends when all are read.</summary>
    public Task Start() => Task.Run(async () =>
    {
        var reads = new List<Task>();
        foreach (var (key, count) in ReadList().DistinctBy(e => e.Key))
        {
            var read = Task.Run(async () =>
            {
                await Readers.WaitAsync().ConfigureAwait(false);
                try { return _cache.ReadEntry(key, count); }
                finally { Readers.Release(); }
            });
            _reads[key] = read;
            reads.Add(read);
        }
        // Shown already (a very slow start): nothing read here will be asked for.
        if (Remembered) LetGoOfUntaken();
        // The cache's key is a SHA-256: its library is loaded here rather than at the first atlas.
        System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty);
        await Task.WhenAll(reads).ConfigureAwait(false);
    });

    private List<(string Key, int Count)> ReadList()
    {
        var list = new List<(string, int)>();
        try
        {
            if (!File.Exists(_listFile)) return list;
            foreach (var line in File.ReadLines(_listFile))
            {
                var parts = line.Split(' ');
                // A line that does not parse is passed by: the list only saves time.
                if (parts.Length == 2 && parts[0].Length > 0 && parts[0].All(char.IsAsciiHexDigitLower)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
                    list.Add((parts[0], count));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return list;
    }

    /// <summary>The entry read ahead for this key (waiting for its read), or null when none was.</summary>
    public AtlasDiskCache.Entry? Take(string key, int elementCount)
    {
        if (Remembered) return null;
        _used.Enqueue((key, elementCount));
        if (!_reads.TryRemove(key, out var read)) return null;
        var entry = read.GetAwaiter().GetResult();
        if (entry is not null && entry.Value.Places.Length != elementCount)
        {
            entry.Value.Pixels.Dispose();
            return null;
        }
        return entry;
    }

    /// <summary>A key used that was not read ahead (rasterized and stored): listed for the next start too.</summary>
    public void Note(string key, int elementCount)
    {
        if (!Remembered) _used.Enqueue((key, elementCount));
    }

    private bool Remembered => Volatile.Read(ref _remembered) == 1;

    /// <summary>Once the first scene is shown: writes the list for the next start and lets go of what was read ahead for nothing.</summary>
    public void Remember()
    {
        if (Interlocked.Exchange(ref _remembered, 1) == 1) return;
        var keys = _used.DistinctBy(u => u.Key).Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Key} {u.Count}"));
        var temp = $"{_listFile}.{Environment.ProcessId}.tmp";
        try
        {
            System.IO.Directory.CreateDirectory(_cache.Directory);
            File.WriteAllLines(temp, keys);
            File.Move(temp, _listFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
        LetGoOfUntaken();
    }

    private void LetGoOfUntaken()
    {
        foreach (var key in _reads.Keys)
            if (_reads.TryRemove(key, out var read))
                read.ContinueWith(t => t.Result?.Pixels.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    public void Dispose() => LetGoOfUntaken();
}
