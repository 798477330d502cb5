/*
 * Starts the built game with `dotnet` on a given X display, gathers what it prints and hands back
 * its exit code and text. Start blocks until the process ends; the caller's whileRunning action
 * runs on the calling thread in between, and the time limit counts only after it returns. Both
 * output streams feed one locked buffer, so their lines are mixed in order of arrival.
 */
using System.Diagnostics;
using System.Text;

namespace Workshop.Tests.Desktop;

/// <summary>The built game started as its own process in a virtual screen, with what it printed.</summary>
public sealed class GameWindowRun
{
    public int ExitCode { get; private init; }
    public string Output { get; private init; } = "";

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");

    /// <summary>Runs the game to its end; <paramref name="whileRunning"/> acts on it meanwhile (keys, recording).</summary>
    public static GameWindowRun Start(string display, string? soundServer, string workDir, IEnumerable<string> args, Action<Process>? whileRunning = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WORKSHOP_ASSETS"] = Platform.WindowBackend.RepoFiles.Assets;
        if (soundServer is not null) psi.Environment["PULSE_SERVER"] = soundServer;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The handlers run on other threads, hence the lock; null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not end within {timeoutSeconds} s:\n{output}");
        }
        // WaitForExit with a time limit can return before the last output events have been
        // handled; the call without one waits for them too.
        p.WaitForExit();
        lock (output) return new GameWindowRun { ExitCode = p.ExitCode, Output = output.ToString() };
    }
}
