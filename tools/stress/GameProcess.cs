using System.Diagnostics;
using System.Text;

namespace Workshop.Stress;

/// <summary>One run of the built game as its own process, with what it printed and how it ended.</summary>
public sealed class GameProcess : IDisposable
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    /// <summary>Raised for every line printed, on a reader thread.</summary>
    public event Action<string>? Line;

    private GameProcess(ProcessStartInfo psi)
    {
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
    }

    /// <param name="runAs">Wraps the command (setpriv to drop to another account), or null.</param>
    public static GameProcess Start(IEnumerable<string> args, string workDir, IDictionary<string, string?>? env = null, string[]? runAs = null, Action<string>? onLine = null)
    {
        var psi = new ProcessStartInfo(runAs?[0] ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workDir,
        };
        if (runAs is not null) { foreach (var a in runAs.Skip(1)) psi.ArgumentList.Add(a); psi.ArgumentList.Add("dotnet"); }
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var game = new GameProcess(psi);
        if (onLine is not null) game.Line += onLine;
        game._process.Start();
        game._process.StandardInput.Close();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
        Line?.Invoke(line);
    }

    public int Pid => _process.Id;
    public bool HasExited => _process.HasExited;
    public string Output { get { lock (_output) return _output.ToString(); } }

    /// <summary>The exit status, or null when the run did not end in time (it is killed then).</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            return null;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    /// <summary>SIGKILL to the game itself, as a power cut or a task manager would.</summary>
    public void KillHard()
    {
        if (!_process.HasExited) Posix.Kill(_process.Id, Posix.SIGKILL);
        _process.WaitForExit();
    }

    /// <summary>Resident memory in KiB, from the system's view of the process; null once it ended.</summary>
    public long? ResidentKiB()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (IOException) { }
        return null;
    }

    /// <summary>A crash: the runtime died, or an error reached the main loop.</summary>
    public static bool IsCrash(int? exit, string output) =>
        exit is null || output.Contains("Unhandled error", StringComparison.Ordinal) || (exit != 0 && exit != 1 && exit != 2);

    public void Dispose() => _process.Dispose();
}
