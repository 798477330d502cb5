/*
 * Turns the command line into a list of parts, runs them in order and folds their results into one
 * exit status. Main reads all options first, then walks the parts, where a part may take the
 * numbers that follow it. The short and long sets call most parts directly but start this same
 * program again for the gate and the cycles. Exit status is 0 when all held, 1 when one failed and
 * 2 for an unknown part.
 */
using System.Diagnostics;
using System.Globalization;

namespace Workshop.Stress;

/// <summary>
/// The game under a hostile environment: kills during writes, hostile preference files, a full
/// disk, a seeded monkey, a long cycling session and a child at the gate. Each part prints its
/// counts; the exit status is 1 when any part found a fault.
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: Workshop.Stress [short | long | PART...] [--seed N] [--parallel N]

          short                 the form CI runs: 30 kills, every hostile case, the full disk, 1 monkey run of 3,000 actions, 15 min of gate, 1 minute of cycles
          long                  1,000 kills, every hostile case, the full disk, 10 monkey runs of 50,000 actions, 1 h of gate, 60 minutes of cycles
          kills N               N SIGKILLs during preference writes
          hostile               every hostile-file case
          full-disk             the data directory on a full tmpfs (needs root)
          monkey RUNS ACTIONS   seeded monkey runs over the menu and every invention
          cycles MINUTES        one session cycling menu and inventions, with its memory curve
          gate HOURS            random years typed at the gate for that much game time
        """;

    public static int Main(string[] args)
    {
        var seed = 20261226;
        // Half the processors, kept between 1 and 8: 4 processors give 2 lanes, 32 give 8.
        var parallel = Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2));
        var parts = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // The increment consumes the value too. Since parts run only after this loop, an
            // option applies to all of them wherever it stands.
            if (args[i] == "--seed") seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--parallel") parallel = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] is "--help" or "-h") { Console.WriteLine(Usage); return 0; }
            else parts.Add(args[i]);
        }
        if (parts.Count == 0) parts.Add("short");
        // Quiets the log in this process, where the gate drives a world of its own and would mix
        // its lines with the counts.
        Workshop.Platform.Log.WriteToConsole = false;
        var ok = true;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < parts.Count; i++)
        {
            // Both helpers move the loop's own index, so in "kills 30 hostile" the 30 is consumed
            // and the next round starts at "hostile".
            int Int() => int.Parse(parts[++i], CultureInfo.InvariantCulture);
            double Number() => double.Parse(parts[++i], CultureInfo.InvariantCulture);
            switch (parts[i])
            {
                case "short":
                    // The &= operator evaluates its right side even when ok is already false, so a
                    // failed part does not keep the later ones from running.
                    ok &= KillLoop.Run(30, seed, parallel);
                    ok &= HostileFiles.Run();
                    ok &= FullDisk.Run();
                    ok &= Monkey.Run(1, 3000, seed, parallel);
                    // The child process comes back through Main as "gate 0.25 --seed N" and lands
                    // in the gate case below, so these words must match what the parser accepts.
                    ok &= InOwnProcess("gate", "0.25", "--seed", Seed(seed));
                    ok &= InOwnProcess("cycles", "1", "--seed", Seed(seed));
                    break;
                case "long":
                    ok &= KillLoop.Run(1000, seed, parallel);
                    ok &= HostileFiles.Run();
                    ok &= FullDisk.Run();
                    ok &= Monkey.Run(10, 50000, seed, parallel);
                    ok &= InOwnProcess("gate", "1", "--seed", Seed(seed));
                    ok &= InOwnProcess("cycles", "60", "--seed", Seed(seed));
                    break;
                case "kills": ok &= KillLoop.Run(Int(), seed, parallel); break;
                case "hostile": ok &= HostileFiles.Run(); break;
                case "full-disk": ok &= FullDisk.Run(); break;
                // Runs come before actions on the command line, and each call to Int takes the
                // next word, so the order of the calls matters.
                case "monkey": { var runs = Int(); ok &= Monkey.Run(runs, Int(), seed, parallel); break; }
                case "cycles": ok &= Cycles.Run(TimeSpan.FromMinutes(Number()), seed); break;
                case "gate": ok &= GateHammer.Run(Number(), seed); break;
                // Found only when its turn comes, so parts named before it have already run.
                default: Console.Error.WriteLine($"stress: unknown part \"{parts[i]}\"\n{Usage}"); return 2;
            }
        }
        Console.WriteLine($"stress {string.Join(' ', parts)}: {(ok ? "passed" : "FAILED")} in {clock.Elapsed.TotalSeconds:0} s");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Written in the invariant culture because the child parses it that way.
    /// </summary>
    private static string Seed(int seed) => seed.ToString(CultureInfo.InvariantCulture);

    // The gate and the cycles drive a world in the runner's process; the game's process-wide state
    // belongs to one world per process, as in the game, so each gets a process of its own.
    private static bool InOwnProcess(params string[] args)
    {
        // Without the shell the child inherits this console, so its counts appear among the
        // others; only its exit status comes back as a result.
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var part = Process.Start(psi)!;
        part.WaitForExit();
        return part.ExitCode == 0;
    }
}
