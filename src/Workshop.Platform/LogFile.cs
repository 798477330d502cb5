using System.Text;

namespace Workshop.Platform;

/// <summary>
/// One file the log is written to. Each line goes straight to the file, unbuffered, so a line
/// the disk has no room for is lost alone: nothing piles up in memory and closing has nothing
/// left to write. The first lost line is told on the console once; the file takes lines again
/// as soon as there is room.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly string _path;
    private readonly FileStream _stream;
    private bool _failing;

    public LogFile(string path)
    {
        _path = path;
        _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
    }

    public void WriteLine(string line)
    {
        try
        {
            _stream.Write(Encoding.UTF8.GetBytes(line + Environment.NewLine));
            _failing = false;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            if (_failing) return;
            _failing = true;
            try { Console.Error.WriteLine($"Log file {_path} cannot be written ({e.Message}); its lines are lost until it can."); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        try { _stream.Dispose(); }
        catch (IOException) { }
    }
}
