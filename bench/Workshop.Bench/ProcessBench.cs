/*
 * Times launches of the built desktop program as child processes and prints one line per scene.
 * Run either takes the one scene it is given or has WriteScene generate an empty and a
 * 1,000-object scene in a temporary folder, then calls RunOnce repeatedly for each. The launches
 * run one after another and share a data directory inside that folder, which is deleted at the end
 * even when a launch fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Workshop.Bench;

/// <summary>
/// Whole-process time of `Workshop.Desktop --headless --fast --scene NAME --quit-after 0`: start-up,
/// loading the scene and shutting down, as the median of several runs of the built program.
/// </summary>
public static class ProcessBench
{
    /// <summary>
    /// Needs runs of at least 1, which Program's option reader ensures: with 0 only the warm-up
    /// runs and the median lookup fails on an empty list. assetRoot counts only when a scene is
    /// given.
    /// </summary>
    public static void Run(int runs, string? assetRoot, string? scene)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");
        var work = Directory.CreateTempSubdirectory("workshop-bench-").FullName;
        try
        {
            var cases = new List<(string Label, string Root, string Scene)>();
            if (scene is not null) cases.Add(($"scene {scene}", assetRoot ?? FindAssets(), scene));
            else
            {
                var root = Path.Combine(work, "assets");
                WriteScene(root, "Empty", 0);
                WriteScene(root, "Parts1000", 1000);
                cases.Add(("empty scene", root, "Empty"));
                cases.Add(("1,000 objects with colliders", root, "Parts1000"));
            }
            Console.WriteLine($"Whole process: dotnet Workshop.Desktop.dll --headless --fast --scene NAME --quit-after 0, median of {runs} runs after one warm-up");
            foreach (var (label, root, name) in cases)
            {
                var times = new List<double>();
                for (var i = 0; i <= runs; i++)
                {
                    var ms = RunOnce(program, root, name, Path.Combine(work, "data"));
                    if (i > 0) times.Add(ms);
                }
                times.Sort();
                // For an even count, index Count / 2 is the upper of the two middle values: 10
                // runs give index 5, the sixth fastest.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {label,-30} median {times[times.Count / 2],7:0.0} ms   min {times[0],7:0.0} ms   max {times[^1],7:0.0} ms"));
            }
        }
        finally { Directory.Delete(work, true); }
    }

    private static double RunOnce(string program, string assetRoot, string scene, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--fast", "--scene", scene, "--quit-after", "0", "--data-dir", dataDir, "--seed", "1" })
            psi.ArgumentList.Add(a);
        psi.Environment["WORKSHOP_ASSETS"] = assetRoot;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes must be drained at once: a child that fills an unread one blocks and never
        // exits. Standard output is therefore read in the background while this thread reads the
        // errors.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the program exited with {p.ExitCode}: {errors}{output.Result}");
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>A scene file of a camera and N objects in groups, each with a box collider.</summary>
    private static void WriteScene(string root, string name, int objects)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, "Scenes")).FullName;
        var sb = new StringBuilder("""{ "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""");
        for (var g = 0; g < 10 && objects > 0; g++)
        {
            sb.Append($$""", { "name": "Group{{g}}", "children": [""");
            // Deals the objects out in turn: of 1,000, Group3 gets Part3, Part13 and so on to
            // Part993, 100 in all.
            for (var i = g; i < objects; i += 10)
            {
                if (i != g) sb.Append(',');
                // A grid of 40 columns; i / 40 is integer division, so Part85 is in column 5, row
                // 2, at (-3.75, -2.5). The 0.25 spacing exceeds the 0.2 size, so neighbouring
                // colliders do not touch.
                sb.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Part{{i}}", "position": [{{i % 40 * 0.25f - 5}}, {{i / 40 * 0.25f - 3}}, 0], "components": [ { "type": "BoxCollider", "Size": [0.2, 0.2, 0] } ] }""");
            }
            sb.Append("] }");
        }
        sb.Append("] }");
        File.WriteAllText(Path.Combine(dir, name + ".scene.json"), sb.ToString());
    }

    /// <summary>
    /// Climbs from the program's folder towards the root and takes the nearest ancestor that holds
    /// an assets folder.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("no assets folder above the bench");
    }
}
