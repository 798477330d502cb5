using System.Diagnostics;

namespace Workshop.Tests.Platform;

/// <summary>A test that needs a PulseAudio server to play into and record from; skipped (and says why) when none answers.</summary>
public sealed class SoundServerTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> Answers = new(() => Run("pactl", "info") && Run("parecord", "--version"));

    public SoundServerTheoryAttribute()
    {
        if (!Answers.Value) Skip = "no PulseAudio server answers (start one with shared/tools/null-audio start; .ci/run does)";
    }

    private static bool Run(string program, string arguments)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return false;
            if (!p.WaitForExit(3000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // not installed
        }
    }
}
