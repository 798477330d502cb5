namespace Workshop.Stress;

/// <summary>
/// SIGKILL at a random moment while the game writes preferences, again and again on one data
/// directory. A completion on disk must stay there, the file must always parse, and a second
/// copy started meanwhile must be turned away.
/// </summary>
public static class KillLoop
{
    public static bool Run(int kills, int seed, int parallel)
    {
        var random = new Random(seed);
        var plans = Enumerable.Range(0, kills).Select(_ => (Delay: random.Next(150, 1400), Seed: random.Next())).ToArray();
        var lanes = Enumerable.Range(0, parallel).Select(l => new Lane(l, plans.Where((_, i) => i % parallel == l).ToArray())).ToArray();
        Parallel.ForEach(lanes, new ParallelOptions { MaxDegreeOfParallelism = parallel }, lane => lane.Run());

        var total = lanes.Aggregate(new Counts(), (a, l) => a + l.Counts);
        Console.WriteLine($"kill loop: {total.Runs} runs, {total.Kills} kills ({total.InsideWrite} left a temporary file: inside a write), " +
                          $"{total.Crashes} crashes, {total.Unparsable} unparsable files, {total.Lost} completions lost, " +
                          $"second copies: {total.SecondRefused} turned away, {total.SecondRan} ran");
        return total.Crashes == 0 && total.Unparsable == 0 && total.Lost == 0 && total.SecondRan == 0;
    }

    private record struct Counts(int Runs, int Kills, int InsideWrite, int Crashes, int Unparsable, int Lost, int SecondRefused, int SecondRan)
    {
        public static Counts operator +(Counts a, Counts b) => new(a.Runs + b.Runs, a.Kills + b.Kills, a.InsideWrite + b.InsideWrite,
            a.Crashes + b.Crashes, a.Unparsable + b.Unparsable, a.Lost + b.Lost, a.SecondRefused + b.SecondRefused, a.SecondRan + b.SecondRan);
    }

    private sealed class Lane(int index, (int Delay, int Seed)[] plans)
    {
        public Counts Counts;

        public void Run()
        {
            var dir = Directory.CreateTempSubdirectory($"workshop-kill-{index}-").FullName;
            var prefs = Path.Combine(dir, "preferences.json");
            var script = Path.Combine(dir, "writes.script");
            var onDisk = new HashSet<string>();
            var n = 0;
            foreach (var (delay, seed) in plans)
            {
                File.WriteAllText(script, Writes(new Random(seed)));
                using var started = new ManualResetEventSlim();
                using var game = GameProcess.Start(["--headless", "--fast", "--scene", "TestPattern", "--data-dir", dir, "--script", script], dir,
                    onLine: l => { if (l.Contains("Random seed")) started.Set(); });
                Counts.Runs++;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                if (n++ % 10 == 0 && started.Wait(TimeSpan.FromSeconds(10)) && !game.HasExited)
                {
                    var refused = SecondCopyRefused(dir);
                    // A second copy that ran after the first had ended proves nothing either way.
                    if (refused) Counts.SecondRefused++; else if (!game.HasExited) Counts.SecondRan++;
                }
                var left = delay - (int)clock.ElapsedMilliseconds;
                if (left > 0) Thread.Sleep(left);
                var ended = game.HasExited;
                game.KillHard();
                if (!ended) Counts.Kills++;
                if (game.Output.Contains("Unhandled error", StringComparison.Ordinal)) Counts.Crashes++;
                if (File.Exists(prefs + ".tmp")) Counts.InsideWrite++;
                var now = PrefsOnDisk.Read(prefs);
                if (now.Exists && !now.Parses) Counts.Unparsable++;
                Counts.Lost += onDisk.Count(k => !now.Completed.Contains(k));
                onDisk.UnionWith(now.Completed);
            }
            Directory.Delete(dir, true);
        }

        // A second copy on the same data directory while the first one runs: it must end at once with 1.
        private static bool SecondCopyRefused(string dir)
        {
            using var second = GameProcess.Start(["--headless", "--fast", "--scene", "TestPattern", "--data-dir", dir, "--quit-after", "0.5"], dir);
            return second.WaitForExit(TimeSpan.FromSeconds(30)) == 1 && second.Output.Contains("already running");
        }

        // Completions in a random order with a changing value between them, so every step writes the file.
        private static string Writes(Random random)
        {
            var lines = new List<string>();
            // Long enough that the kill, not the end of the script, ends nearly every run.
            foreach (var k in Enumerable.Range(0, 37).OrderBy(_ => random.Next()).Take(8))
            {
                for (var j = 0; j < 60; j++) lines.Add($"set-pref StressCounter int {random.Next()}");
                lines.Add($"set-pref ZK3_INV{k} int 1");
                lines.Add("wait 0.05");
            }
            for (var j = 0; j < 5000; j++) { lines.Add($"set-pref StressCounter int {random.Next()}"); if (j % 20 == 0) lines.Add("wait 0.02"); }
            lines.Add("quit");
            return string.Join('\n', lines) + "\n";
        }
    }
}
