/*
 * Throws generated input scripts at the game, one process per session, and reads the outcome from
 * exit status and log lines. Run pairs each run number with each scene, plays the sessions in
 * parallel and then prints totals per run and overall. Script writes the random actions; the
 * session seed that drives it is also passed to the game. Sessions share nothing but the result
 * bag, each having its own data directory.
 */
using System.Globalization;

namespace Workshop.Stress;

/// <summary>
/// Seeded random taps, drags, typing and keys, one session on the menu and one on every
/// invention scene per run, the actions of a run shared among them. Counts crashes, errors,
/// completions and gate openings; a seed repeats its run.
/// </summary>
public static class Monkey
{
    public static bool Run(int runs, int actions, int seed, int parallel)
    {
        var scenes = new[] { "Menu" }.Concat(InventionScenes()).ToArray();
        // Two runs over 30 scenes would make 60 jobs, each one session.
        var jobs = (from r in Enumerable.Range(0, runs) from s in scenes select (Run: r, Scene: s)).ToArray();
        // Integer division: 3,000 actions over, say, 40 scenes give 75 per session. With fewer
        // actions than scenes each session still gets one, so the totals printed below use this
        // figure and not the argument.
        var perSession = Math.Max(1, actions / scenes.Length);
        // Filled from several threads and without order, which is why the report groups and sorts
        // by run.
        var results = new System.Collections.Concurrent.ConcurrentBag<(int Run, string Scene, int? Exit, bool Crash, int Errors, int Openings, int Won, double Seconds)>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            // The mask clears the sign bit, so the seed is never negative on the command line.
            var sessionSeed = HashCode.Combine(seed, job.Run, job.Scene) & int.MaxValue;
            var dir = Directory.CreateTempSubdirectory("workshop-monkey-").FullName;
            var script = Path.Combine(dir, "monkey.script");
            File.WriteAllText(script, Script(new Random(sessionSeed), perSession, job.Scene == "Menu"));
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var game = GameProcess.Start(["--headless", "--fast", "--scene", job.Scene, "--seed", sessionSeed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", dir, "--script", script, "--device-language", "English"], dir);
            // Null after 20 minutes means the session did not end; the report below shows that as
            // hung.
            var exit = game.WaitForExit(TimeSpan.FromMinutes(20));
            var output = game.Output;
            var lines = output.Split('\n');
            if (Environment.GetEnvironmentVariable("STRESS_DEBUG") is not null) Console.WriteLine($"{job.Scene}: exit {exit}\n{string.Join('\n', lines.TakeLast(5))}");
            // Errors, openings and wins are counted as log lines holding these texts, so a change
            // of wording in the game would silently bring the counts to zero.
            results.Add((job.Run, job.Scene, exit, GameProcess.IsCrash(exit, output), lines.Count(l => l.Contains("[error]", StringComparison.Ordinal)),
                lines.Count(l => l.Contains("unlocked gate", StringComparison.Ordinal)), lines.Count(l => l.Contains("YOU WON", StringComparison.Ordinal)), clock.Elapsed.TotalSeconds));
            if (GameProcess.IsCrash(exit, output) || exit == 2)
                Console.WriteLine($"  monkey crash: run {job.Run} {job.Scene} seed {sessionSeed}: exit {exit?.ToString(CultureInfo.InvariantCulture) ?? "none (hung)"}\n{string.Join('\n', lines.TakeLast(15))}");
            Directory.Delete(dir, true);
        });
        foreach (var r in results.GroupBy(r => r.Run).OrderBy(g => g.Key))
            Console.WriteLine($"  monkey run {r.Key}: {r.Count()} sessions, {perSession * r.Count()} actions, {r.Count(x => x.Crash)} crashes, " +
                              $"{r.Sum(x => x.Errors)} error lines, {r.Sum(x => x.Won)} completions, {r.Sum(x => x.Openings)} gate openings, {r.Max(x => x.Seconds):0} s longest session");
        var crashes = results.Count(x => x.Crash);
        Console.WriteLine($"monkey: {runs} runs, {results.Count} sessions over {scenes.Length} scenes, {perSession * results.Count} actions, {crashes} crashes, " +
                          $"{results.Sum(x => x.Errors)} error lines, {results.Sum(x => x.Won)} completions, {results.Sum(x => x.Openings)} gate openings, " +
                          $"{results.Count(x => x.Exit == 1)} sessions ended by the game before their script did");
        // Error lines and exit 1 are only reported; a crash or an exit status of 2 fails the part.
        return crashes == 0 && results.All(x => x.Exit != 2);
    }

    // Every scene the game can load whose name says it is an invention, whatever its file format.
    private static IEnumerable<string> InventionScenes() =>
        new Workshop.Platform.World(null, Workshop.Platform.AssetRoot.Find()).Scenes.SceneNames()
            .Where(n => n.StartsWith("Invention", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// One roll picks each action by rising thresholds: half taps, 20% drags, 8% digits, 4% keys. A
    /// roll of 0.85 goes to the gate on the menu but becomes a wait elsewhere, so waits make up 10%
    /// there and 18% in other scenes.
    /// </summary>
    private static string Script(Random random, int actions, bool menu)
    {
        var lines = new List<string> { "wait 0.5" };
        // The upper bounds are exclusive, so points stay within 0 to 1279 and 0 to 719.
        string P() => $"{random.Next(0, 1280)} {random.Next(0, 720)}";
        for (var i = 0; i < actions; i++)
        {
            var roll = random.NextDouble();
            if (roll < 0.50) lines.Add($"tap {P()}");
            else if (roll < 0.70) lines.Add($"drag {P()} {P()} {(0.1 + random.NextDouble() * 0.6).ToString("0.##", CultureInfo.InvariantCulture)}");
            else if (roll < 0.78) lines.Add($"type \"{random.Next(10)}\"");
            else if (roll < 0.82) lines.Add($"key {new[] { "Return", "Backspace", "A", "F1", "F11", "F12" }[random.Next(6)]}");
            else if (roll < 0.90 && menu)
            {
                // At the gear: the gate's field, four random digits, Return.
                lines.Add("tap 1224 56");
                // The gate sequence counts as one action though it adds six lines; its waits leave
                // time between the gear, the typing and the next action.
                lines.Add("wait 0.3");
                lines.Add("tap 640 372");
                lines.Add($"type \"{random.Next(10000):0000}\"");
                lines.Add("key Return");
                lines.Add("wait 0.7");
            }
            else lines.Add($"wait {(random.NextDouble() * 1.5).ToString("0.##", CultureInfo.InvariantCulture)}");
        }
        // Lets a session end by itself; without it the run would depend on the time limit.
        lines.Add("quit");
        return string.Join('\n', lines) + "\n";
    }
}
