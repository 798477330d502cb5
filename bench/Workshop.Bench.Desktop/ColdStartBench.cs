using System.Diagnostics;
using System.Globalization;

namespace Workshop.Bench.Desktop;

/// <summary>
/// Cold start: from starting `dotnet Workshop.Desktop.dll --scene TestPattern` to the program's
/// "first frame drawn" line (window open, fonts and the scene's atlas rasterized, one frame
/// drawn). Median of several runs after one warm-up run (which fills the disk cache).
/// </summary>
public static class ColdStartBench
{
    public static void Run(int runs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");
        var data = Directory.CreateTempSubdirectory("workshop-coldstart-").FullName;
        var times = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var ms = Once(program, data);
            if (i > 0) times.Add(ms);
        }
        Directory.Delete(data, true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Cold start to first frame (dotnet Workshop.Desktop.dll --scene TestPattern), {runs} runs: median {Program.Median(times):0} ms, min {times.Min():0} ms, max {times.Max():0} ms"));
    }

    private static double Once(string program, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--scene", "TestPattern", "--quit-after", "0.2", "--data-dir", dataDir, "--seed", "1" })
            psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double? firstFrame = null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
            if (firstFrame is null && line.Contains("first frame drawn")) firstFrame = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        return firstFrame ?? throw new InvalidOperationException($"no first frame (exit {p.ExitCode})");
    }
}
