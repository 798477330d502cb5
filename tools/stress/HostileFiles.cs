/*
 * Runs the game once for each case in a table, with a preferences path, arguments or environment
 * it may choke on, and judges it from outside. Cases yields the table, Run skips what this account
 * or machine cannot do, and RunCase prepares a fresh directory, starts the game and compares exit
 * status, warnings and stored completion with the case. A problem travels as a string and null
 * means the case held, in RunCase, Kept and every Check alike. Several cases rely on file names or
 * argument names that RunCase looks for, so the two must change together.
 */
using System.Diagnostics;
using System.Text;

namespace Workshop.Stress;

/// <summary>
/// Each thing a preferences file (or its neighbours, the environment and the command line) can
/// be, one game run each: the game must start, end by itself in time, store a new completion and
/// keep what it can. Cases that need another account run as "nobody" when this runs as root.
/// </summary>
public static class HostileFiles
{
    /// <summary>
    /// The key set here is the one RunCase looks for on disk when StoresCompletion is true, so both
    /// must name the same one.
    /// </summary>
    private const string Script = "set-pref ZK3_INV5 int 1\nwait 0.2\nquit\n";
    /// <summary>
    /// Serves as user id and group id, for chown as well as for setpriv.
    /// </summary>
    private const int Nobody = 65534;

    /// <summary>
    /// Setup receives the data directory and the preferences path, but Check receives the data
    /// directory and the game's output. Both are pairs of strings, so the compiler will not notice
    /// a mix-up.
    /// </summary>
    private sealed record Case(string Name, Action<string, string> Setup)
    {
        public bool AsOtherAccount { get; init; }
        /// <summary>
        /// Compared for equality, so a second warning fails a case just as a missing one does.
        /// Cases whose file is good or absent must set 0.
        /// </summary>
        public int Warnings { get; init; } = 1;
        public int Exit { get; init; }
        public bool StoresCompletion { get; init; } = true;
        public string[] Args { get; init; } = [];
        public Dictionary<string, string?>? Env { get; init; }
        public bool NoDataDir { get; init; }
        public string? ScriptText { get; init; }
        public Func<string, string, string?>? Check { get; init; }
        public string? SkipReason { get; init; }
    }

    /// <summary>
    /// Waits for the tool to end, because the next step relies on its effect; the exit status is
    /// not looked at.
    /// </summary>
    private static void Sh(params string[] args) => Process.Start(args[0], args[1..]).WaitForExit();

    private static IEnumerable<Case> Cases()
    {
        var root = Posix.IsRoot;
        yield return new("empty", (_, p) => File.WriteAllText(p, ""));
        yield return new("garbage", (_, p) => File.WriteAllBytes(p, [0x00, 0xFF, 0x7B, 0x13, 0x22, 0x9C]));
        // 8 << 20 is 8,388,608 letters in one string, so the file is valid JSON and only its size
        // is unusual.
        yield return new("huge (8 MiB)", (_, p) => File.WriteAllText(p, "{\"A\": {\"string\": \"" + new string('x', 8 << 20) + "\"}}"));
        yield return new("deep nesting", (_, p) => File.WriteAllText(p, "{\"A\": " + new string('[', 100000) + new string(']', 100000) + "}"));
        yield return new("wrong types (an array)", (_, p) => File.WriteAllText(p, "[1, 2, 3]"));
        yield return new("byte order mark", (_, p) => File.WriteAllText(p, "{\"ZK3_INV0\": {\"int\": 1}}", new UTF8Encoding(true)))
        { Warnings = 0, Check = (d, _) => Kept(d, "ZK3_INV0") };
        yield return new("truncated UTF-8", (_, p) => File.WriteAllBytes(p, [.. Encoding.UTF8.GetBytes("{\"A\": {\"string\": \"\u00e5"), 0xE2, 0x82]));
        // The inner directory keeps the path from being empty, so a plain, non-recursive delete
        // cannot clear it away.
        yield return new("a directory", (_, p) => Directory.CreateDirectory(Path.Combine(p, "inner")));
        // Opening a FIFO for reading normally blocks until a writer comes, and none does; a game
        // that waits for one runs into the time limit.
        yield return new("a FIFO", (_, p) => Sh("mkfifo", p));
        // Reading to the end never finishes here, since the device has no end.
        yield return new("a link to /dev/zero", (_, p) => File.CreateSymbolicLink(p, "/dev/zero"));
        // 5000000000 is above the 32-bit maximum of 2147483647. The good entries stand first and
        // last, so a reader that stops at the first bad one loses ZK3_INV4 and fails the check.
        yield return new("bad entries among good ones (beyond 32 bits, 1.5, unknown kind)", (_, p) => File.WriteAllText(p,
            "{\"ZK3_INV0\": {\"int\": 1}, \"ZK3_INV1\": {\"int\": 5000000000}, \"ZK3_INV2\": {\"int\": 1.5}, \"ZK3_INV3\": {\"long\": 1}, \"ZK3_INV4\": {\"int\": 1}}"))
        { Check = (d, o) => Kept(d, "ZK3_INV0", "ZK3_INV4") ?? (Directory.GetFiles(d, "preferences.json.corrupt-*").Length == 1 ? null : "the original was not kept aside") };
        // No preferences file exists here, hence no warning. The link waits at the temporary path,
        // and the victim lies beside the data directory; if the game opens the path and writes,
        // the victim's text changes.
        yield return new("a link in place of the temporary file", (d, p) =>
            {
                File.WriteAllText(Path.Combine(d, "..", Path.GetFileName(d) + "-victim"), "untouched");
                File.CreateSymbolicLink(p + ".tmp", Path.Combine(d, "..", Path.GetFileName(d) + "-victim"));
            })
        { Warnings = 0, Check = (d, _) => File.ReadAllText(Path.Combine(d, "..", Path.GetFileName(d) + "-victim")) == "untouched" ? null : "written through the link" };
        // Root reads a file whatever its mode, so under root the case means something only when
        // the game runs as another account.
        yield return new("mode 000", (_, p) => { File.WriteAllText(p, "{}"); File.SetUnixFileMode(p, UnixFileMode.None); })
        { AsOtherAccount = root };
        // RunCase recognises this case by the start of its name and leaves the file with root;
        // renaming the case would hand the file to the other account.
        yield return new("owned by root, not readable by others", (_, p) => { File.WriteAllText(p, "{}"); File.SetUnixFileMode(p, UnixFileMode.UserRead | UnixFileMode.UserWrite); })
        { AsOtherAccount = true, SkipReason = root ? null : "needs root to make a file of another owner" };
        // The target lies outside the data directory, so the change of owner does not reach it.
        // Under root, owner-only reading shuts the other account out; otherwise mode 000 shuts out
        // the runner's own account.
        yield return new("a link to a file that cannot be read", (d, p) =>
            {
                var target = Path.Combine(d, "..", Path.GetFileName(d) + "-secret");
                File.WriteAllText(target, "{}");
                File.SetUnixFileMode(target, root ? UnixFileMode.UserRead : UnixFileMode.None);
                File.CreateSymbolicLink(p, target);
            })
        { AsOtherAccount = root };
        // Writes to /dev/full fail as on a full disk, yet the run must still exit with 0 and store
        // its completion.
        yield return new("--log /dev/full", (_, _) => { }) { Args = ["--log", "/dev/full"], Warnings = 0 };
        // Only the value 1 counts as a completion, so 4 must leave the lock active. The script
        // sets no preference, hence no stored completion is expected.
        yield return new("page 1 with ZK3_INV0 = 4 stays locked", (_, p) => File.WriteAllText(p, "{\"ZK3_INV0\": {\"int\": 4}}"))
        { Warnings = 0, Args = ["--scene", "Menu"], ScriptText = "wait 1\nexpect-active @Page1/InventionClock/Lock true\nquit\n", StoresCompletion = false };
        yield return new("HOME unset, no --data-dir: nothing in the current directory", (_, _) => { })
        {
            NoDataDir = true,
            AsOtherAccount = true,
            Warnings = 0,
            StoresCompletion = false,
            Env = new() { ["HOME"] = null, ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null },
            Check = (d, _) => Directory.GetFileSystemEntries(d).All(e => Path.GetFileName(e) is "run.script") ? null : "files appeared in the current directory",
            SkipReason = root ? null : "as this account it would write into its own home",
        };
        var display = File.Exists("/usr/bin/xvfb-run") ? null : "needs xvfb-run";
        // The argument itself is refused: exit 2, with exactly one output line naming it. RunCase
        // sees --screen in the arguments, drops --headless and supplies a virtual display.
        yield return new("--screen 32767x32767 in a window", (_, _) => { })
        {
            Args = ["--screen", "32767x32767"],
            Exit = 2,
            Warnings = 0,
            StoresCompletion = false,
            SkipReason = display,
            Check = (_, o) => o.Split('\n').Count(l => l.Contains("--screen")) == 1 ? null : "not one line about --screen"
        };
    }

    /// <summary>
    /// Goes by Completed, so a key that is present with a value other than 1 is reported as lost
    /// too.
    /// </summary>
    private static string? Kept(string dir, params string[] keys)
    {
        var now = PrefsOnDisk.Read(Path.Combine(dir, "preferences.json"));
        var missing = keys.Where(k => !now.Completed.Contains(k)).ToList();
        return missing.Count == 0 ? null : "lost " + string.Join(", ", missing);
    }

    /// <summary>
    /// Skipped cases stay out of runs, so they cannot fail the whole; the result is true when each
    /// case that ran gave no problem.
    /// </summary>
    public static bool Run()
    {
        int runs = 0, passed = 0, skipped = 0, crashes = 0;
        foreach (var c in Cases())
        {
            if (c.SkipReason is not null)
            {
                Console.WriteLine($"  hostile: {c.Name}: skipped ({c.SkipReason})");
                skipped++;
                continue;
            }
            runs++;
            var problem = RunCase(c, out var crashed);
            if (crashed) crashes++;
            if (problem is null) passed++;
            Console.WriteLine($"  hostile: {c.Name}: {problem ?? "ok"}");
        }
        Console.WriteLine($"hostile files: {runs} runs, {passed} held, {runs - passed} broke, {skipped} skipped, {crashes} crashes");
        return passed == runs;
    }

    /// <summary>
    /// Returns the first problem found, in the order time limit, exit status, warnings, stored
    /// completion, own check; later checks may therefore assume that the earlier ones held.
    /// </summary>
    private static string? RunCase(Case c, out bool crashed)
    {
        crashed = false;
        // The data directory sits one level down so that victim and secret files can lie next to
        // it and still go with the parent at the end.
        var parent = Directory.CreateTempSubdirectory("workshop-hostile-").FullName;
        var dir = Path.Combine(parent, "data");
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "preferences.json");
        try
        {
            // Setup must come before the change of owner below, which covers only what already
            // exists in the directory.
            c.Setup(dir, prefs);
            var script = Path.Combine(dir, "run.script");
            File.WriteAllText(script, c.ScriptText ?? Script);
            var args = new List<string> { "--fast", "--script", script };
            if (!c.Args.Contains("--screen")) args.Add("--headless");
            if (!c.Args.Contains("--scene")) args.AddRange(["--scene", "TestPattern"]);
            if (!c.NoDataDir) args.AddRange(["--data-dir", dir]);
            args.AddRange(c.Args);
            string[]? runAs = null;
            // A copy, so that the variables added below do not end up in the case's own
            // dictionary.
            var env = new Dictionary<string, string?>(c.Env ?? []);
            if (c.AsOtherAccount && Posix.IsRoot)
            {
                // A fresh temporary directory is open to its owner only; without this the other
                // account could not reach the data directory inside.
                Sh("chmod", "755", parent);
                foreach (var e in Directory.GetFileSystemEntries(dir).Append(dir).Append(script))
                    if (!e.EndsWith("-secret", StringComparison.Ordinal) && !(c.Name.StartsWith("owned by root", StringComparison.Ordinal) && e == prefs))
                        Sh("chown", "-h", $"{Nobody}:{Nobody}", e);
                runAs = ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups"];
                // Tests for the key, not the value: the case that sets HOME to null keeps it that
                // way.
                if (!env.ContainsKey("HOME")) env["HOME"] = dir;
                env["DOTNET_CLI_HOME"] = parent;
            }
            if (c.Args.Contains("--screen")) runAs = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];
            using var game = GameProcess.Start(args, dir, env, runAs);
            var exit = game.WaitForExit(TimeSpan.FromSeconds(60));
            var output = game.Output;
            // Set before the first return, so a crash is counted whichever check reports the
            // problem.
            crashed = GameProcess.IsCrash(exit, output);
            if (exit is null) return "did not end within 60 s";
            if (exit != c.Exit) return $"exit {exit}, expected {c.Exit}: {Tail(output)}";
            var warnings = output.Split('\n').Count(l => l.Contains("[warning] Preferences file", StringComparison.Ordinal));
            if (warnings != c.Warnings) return $"{warnings} warnings about the preferences file, expected {c.Warnings}";
            if (c.StoresCompletion && !PrefsOnDisk.Read(prefs).Completed.Contains("ZK3_INV5")) return "the new completion was not stored";
            return c.Check?.Invoke(dir, output);
        }
        finally
        {
            // Runs after the game object is disposed, since that is declared inside the try block.
            // Links are removed, not followed.
            Directory.Delete(parent, true);
        }
    }

    private static string Tail(string output) => string.Join(" | ", output.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3));
}
