/*
 * Reads and writes the preferences file without the game's own code, so the stress parts can judge
 * what is really on disk. Read never reports a malformed file by throwing; it clears Parses
 * instead.
 */
using System.Text.Json;

namespace Workshop.Stress;

/// <summary>The preferences file as a reader outside the game sees it: whether it parses, and its completions.</summary>
public sealed record PrefsOnDisk(bool Exists, bool Parses, HashSet<string> Completed, Dictionary<string, int> Ints)
{
    public static PrefsOnDisk Read(string file)
    {
        var completed = new HashSet<string>();
        var ints = new Dictionary<string, int>();
        // A missing file also has Parses false, so callers must look at Exists before calling a
        // file broken.
        if (!File.Exists(file)) return new(false, false, completed, ints);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            // Throws InvalidOperationException when the root is not an object, so a valid array
            // such as [1, 2, 3] also counts as not parsing.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("int", out var v) && v.TryGetInt32(out var n))
                {
                    ints[p.Name] = n;
                    if (p.Name.StartsWith("ZK3_INV", StringComparison.Ordinal) && n == 1) completed.Add(p.Name);
                }
            return new(true, true, completed, ints);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            return new(true, false, completed, ints);
        }
    }

    /// <summary>
    /// Indexes 0 and 3 give {"ZK3_INV0": {"int": 1}, "ZK3_INV3": {"int": 1}}. The extra text goes
    /// in unescaped and must be a complete JSON member.
    /// </summary>
    public static void WriteCompletions(string file, IEnumerable<int> indexes, string extra = "")
    {
        var entries = indexes.Select(k => $"\"ZK3_INV{k}\": {{\"int\": 1}}").ToList();
        if (extra.Length > 0) entries.Add(extra);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{" + string.Join(", ", entries) + "}");
    }
}
