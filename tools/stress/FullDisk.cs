/*
 * Runs the built game twice against a 512 KiB tmpfs with no room left, once full to the end and
 * once with room made during the run. Run mounts the file system, calls Case for each variant and
 * judges both results; Case prepares the files, fills the rest with Fill, starts the game through
 * GameProcess and then reads the preferences back from disk. Both runs share one mount, so Case
 * empties it first, and the mount is undone even when a run throws.
 */
using System.Diagnostics;

namespace Workshop.Stress;

/// <summary>
/// The data directory on a small file system filled to the last byte: the game must run and end
/// cleanly, never make the stored progress worse, and store the new completion at exit once
/// room is made during the session. Needs the right to mount a tmpfs (root).
/// </summary>
public static class FullDisk
{
    public static bool Run()
    {
        var mount = Directory.CreateTempSubdirectory("workshop-full-").FullName;
        // The mount is not attempted without root. When it cannot be done the check reports that
        // and returns true, so a skipped run counts as passed.
        if (!Posix.IsRoot || Sh("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount) != 0)
        {
            Console.WriteLine("full disk: not possible here (mounting a small tmpfs needs root)");
            Directory.Delete(mount);
            return true;
        }
        try
        {
            var stays = Case(mount, freeDuringRun: false);
            var freed = Case(mount, freeDuringRun: true);
            Console.WriteLine($"full disk: 2 runs, {stays.Crashes + freed.Crashes} crashes, {stays.Lost + freed.Lost} completions lost from disk, " +
                              $"completion made while full stored at exit once room was made: {(freed.Stored ? "yes" : "no")}");
            // Only the run that got room back has to have the new completion on disk; in the other
            // there was never space for it, and only the old ones must survive.
            return stays.Crashes + freed.Crashes == 0 && stays.Lost + freed.Lost == 0 && freed.Stored && stays.Problem is null && freed.Problem is null;
        }
        finally
        {
            // Unmounting comes first, as a directory cannot be deleted while a file system is
            // mounted on it.
            Sh("umount", mount);
            Directory.Delete(mount, true);
        }
    }

    private static (int Crashes, int Lost, bool Stored, string? Problem) Case(string mount, bool freeDuringRun)
    {
        foreach (var e in Directory.GetFileSystemEntries(mount)) if (Directory.Exists(e)) Directory.Delete(e, true); else File.Delete(e);
        var dir = Path.Combine(mount, "data");
        var prefs = Path.Combine(dir, "preferences.json");
        // The completions and the script have to be written before the filler, which leaves no
        // space for them.
        PrefsOnDisk.WriteCompletions(prefs, [0, 1, 2, 3]);
        var script = Path.Combine(mount, "run.script");
        // No change after the failed one: only the write at exit can store it.
        File.WriteAllText(script, "set-pref ZK3_INV4 int 1\nwait 3\nquit\n");
        var filler = Path.Combine(mount, "filler");
        Fill(filler);
        var freed = false;
        using var game = GameProcess.Start(["--headless", "--fast", "--scene", "TestPattern", "--data-dir", dir, "--script", script, "--log", Path.Combine(dir, "extra.log")], mount,
            onLine: l =>
            {
                // The game's own message that a write failed is the signal to make room, so the
                // failure is certain to have happened first. The flag keeps later messages from
                // deleting the filler again. Without the message the filler stays and the
                // completion is not stored.
                if (freeDuringRun && !freed && l.Contains("Preferences cannot be written", StringComparison.Ordinal)) { freed = true; File.Delete(filler); }
            });
        var exit = game.WaitForExit(TimeSpan.FromSeconds(60));
        var output = game.Output;
        var now = PrefsOnDisk.Read(prefs);
        var lost = new[] { 0, 1, 2, 3 }.Count(k => !now.Completed.Contains($"ZK3_INV{k}"));
        var stored = now.Completed.Contains("ZK3_INV4");
        // A run stopped at the 60 s limit has a null exit, which also differs from 0, so it is
        // reported as a problem here and counted as a crash below.
        string? problem = exit != 0 ? $"exit {exit}" : !now.Parses ? "the file does not parse" : null;
        Console.WriteLine($"  full disk, {(freeDuringRun ? "room made during the run" : "full to the end")}: exit {exit}, {lost} of 4 stored completions lost, " +
                          $"the new completion on disk: {(stored ? "yes" : "no")}{(problem is null ? "" : ", " + problem)}");
        if (File.Exists(filler)) File.Delete(filler);
        return (GameProcess.IsCrash(exit, output) ? 1 : 0, lost, stored, problem);
    }

    private static void Fill(string file)
    {
        // A buffer size of 1 turns off the stream's own buffering, so a full disk shows up at the
        // write itself and not later at a flush.
        var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        // Single bytes take up whatever was too small for a block of 4096. Here the exception is
        // the normal way out of both loops.
        try { while (true) fs.Write(block, 0, 1); }
        catch (IOException) { }
        try { fs.Dispose(); } catch (IOException) { }
    }

    /// <summary>
    /// The first argument is the program and the rest are passed on as they are, with no shell to
    /// split or expand them. The result is the exit status, 0 for success.
    /// </summary>
    private static int Sh(params string[] args)
    {
        var p = Process.Start(new ProcessStartInfo(args[0], args[1..]) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
