/*
 * Puts damaged, endless or blocking things at the preferences path and its temporary path, then
 * checks what the store reads, reports and leaves on disk. Each test works in its own temporary
 * folder, and Warnings keeps only log lines that name that folder, so messages about other paths
 * do not count. Results are mostly checked by opening a second store on the same path, which
 * proves the value reached the disk and not just memory. The cases rely on Unix tools and paths
 * such as mkfifo and /dev/zero.
 */
using System.Diagnostics;
using System.Text;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>
/// Whatever sits where the preferences belong, the store opens within moments with what it can
/// use; two stores on one file never write away each other's values; a write that fails keeps
/// the file as it was and the values for the next try; the temporary file is never followed.
/// </summary>
[Collection(Desktop.ExecutableCollection.Name)] // its warnings must not reach tests that count log lines
public sealed class PreferenceStoreHostileTests : IDisposable
{
    private readonly TempFolder _folder = new("workshop-hostile-");
    private readonly LogCapture _log = new();
    private string Dir => _folder.Root;
    private string Prefs => Path.Combine(Dir, "preferences.json");
    /// <summary>
    /// Two sound entries of different kinds; tests add a bad one or a byte order mark and expect
    /// these to survive.
    /// </summary>
    private const string Good = "{\"A\": {\"int\": 1}, \"B\": {\"string\": \"x\"}}";

    /// <summary>The warnings and errors that name the test's folder.</summary>
    private string[] Warnings => [.. _log.Lines.Where(l => l.Level != LogLevel.Info && l.Text.Contains(Dir)).Select(l => l.Text)];

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private static void Run(string command, params string[] args) => Process.Start(command, args).WaitForExit();

    // Opened on a thread of its own, so a read that blocks fails the test instead of hanging it.
    private PreferenceStore OpenWithin(TimeSpan limit)
    {
        // Wait gives up after the limit, whereas a direct call stuck in a read could not be
        // abandoned. Result is read only after the wait succeeded, so it returns at once.
        var open = Task.Run(() =>
        {
            using var hearing = _log.HearThisThread(); // listeners hear their own thread
            return PreferenceStore.Open(Prefs);
        });
        Assert.True(open.Wait(limit), "opening the store did not finish");
        return open.Result;
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("huge")]
    [InlineData("deep nesting")]
    [InlineData("an array")]
    [InlineData("truncated UTF-8")]
    [InlineData("a directory")]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to a directory")]
    public void Whatever_is_in_place_of_the_file_the_store_opens_from_defaults_with_one_warning_and_sets_it_aside(string what)
    {
        switch (what)
        {
            case "empty": File.WriteAllText(Prefs, ""); break;
            case "garbage": File.WriteAllBytes(Prefs, [0x00, 0xFF, 0x7B, 0x13, 0x22]); break;
            // 3 << 20 is 3,145,728 characters: well-formed JSON that is refused for its size
            // alone.
            case "huge": File.WriteAllText(Prefs, "{\"A\": {\"string\": \"" + new string('x', 3 << 20) + "\"}}"); break;
            case "deep nesting": File.WriteAllText(Prefs, "{\"A\": " + new string('[', 5000) + new string(']', 5000) + "}"); break;
            case "an array": File.WriteAllText(Prefs, "[{\"A\": {\"int\": 1}}]"); break;
            // The last two bytes begin a three-byte UTF-8 character whose third byte is missing,
            // and the string and braces are left open too.
            case "truncated UTF-8": File.WriteAllBytes(Prefs, [.. Encoding.UTF8.GetBytes("{\"A\": {\"string\": \"\u00e5"), 0xE2, 0x82]); break;
            case "a directory": Directory.CreateDirectory(Prefs); break;
            // Opening a FIFO for reading normally blocks until someone opens it for writing, and
            // here nobody does.
            case "a FIFO": Run("mkfifo", Prefs); break;
            // Reading this to its end would never finish, and its reported length gives no warning
            // of that.
            case "a link to /dev/zero": File.CreateSymbolicLink(Prefs, "/dev/zero"); break;
            case "a link to a directory": File.CreateSymbolicLink(Prefs, Dir); break;
        }
        var store = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Empty(store.Keys);
        Assert.Single(Warnings);
        // Asks for entries of every type, because what was set aside may be a directory, a FIFO or
        // a link and not only a regular file.
        Assert.Single(Directory.GetFileSystemEntries(Dir, "preferences.json.corrupt-*"));

        // The path must be free again after the move, or this save would have nowhere to go.
        store.SetInt("A", 7);
        Assert.Equal(7, PreferenceStore.Open(Prefs).GetInt("A"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        // This encoding makes WriteAllText put the three-byte mark in front of the text.
        File.WriteAllText(Prefs, Good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = PreferenceStore.Open(Prefs);
        Assert.Equal((1, "x"), (store.GetInt("A"), store.GetString("B")));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{\"Z\": {\"int\": 5000000000}}", "Z: not a 32-bit integer")]
    [InlineData("{\"Z\": {\"int\": 1.5}}", "Z: not a 32-bit integer")]
    [InlineData("{\"Z\": {\"long\": 5}}", "Z: unknown kind \"long\"")]
    [InlineData("{\"Z\": 5}", "Z: not an object")]
    [InlineData("{\"Z\": {\"string\": 5}}", "Z: not a string")]
    [InlineData("{\"Z\": {\"float\": \"0.5\"}}", "Z: not a float")]
    [InlineData("{\"Z\": {\"int\": 1, \"string\": \"x\"}}", "Z: not exactly one kind")]
    public void A_bad_entry_is_dropped_and_reported_alone_and_the_original_is_kept_aside(string bad, string report)
    {
        // Joins the two objects into one by dropping the closing brace of the first and the
        // opening brace of the second, giving A, B and Z side by side.
        var content = Good[..^1] + ", " + bad[1..];
        File.WriteAllText(Prefs, content);
        var store = PreferenceStore.Open(Prefs);
        Assert.Equal((1, "x", false), (store.GetInt("A"), store.GetString("B"), store.HasKey("Z")));
        Assert.Contains(report, Assert.Single(Warnings));
        // The copy holds the whole text, sound entries included, so the dropped value can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Dir, "preferences.json.corrupt-*"))));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_values_and_a_delete_still_deletes()
    {
        var first = PreferenceStore.Open(Prefs);
        // Opened before either has written, so neither store has seen the other's keys when it
        // first saves. A save that wrote only its own memory would lose them.
        var second = PreferenceStore.Open(Prefs);
        first.SetInt("ZK3_INV1", 1);
        second.SetInt("ZK3_INV2", 1);
        first.SetInt("ZK3_INV3", 1);
        var onDisk = PreferenceStore.Open(Prefs);
        Assert.Equal((1, 1, 1), (onDisk.GetInt("ZK3_INV1"), onDisk.GetInt("ZK3_INV2"), onDisk.GetInt("ZK3_INV3")));

        second.DeleteKey("ZK3_INV1");
        // The first store set INV1 itself and may still remember it; saving another key must not
        // bring the deleted one back.
        first.SetInt("ZK3_INV4", 1);
        Assert.False(PreferenceStore.Open(Prefs).HasKey("ZK3_INV1"));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_file_as_it_was_and_is_tried_again_at_the_next_change_and_at_exit()
    {
        var store = PreferenceStore.Open(Prefs);
        store.SetInt("ZK3_INV0", 1);
        var before = File.ReadAllBytes(Prefs);
        // Something the temporary file cannot be made over stands in for a full disk.
        Directory.CreateDirectory(PreferenceStore.TempFileOf(Prefs));
        store.SetInt("ZK3_INV1", 1);
        // This change tries the write again and fails again, which is why a single warning below
        // proves that repeats are not reported.
        store.SetInt("ZK3_INV2", 1);
        Assert.Equal(before, File.ReadAllBytes(Prefs));
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(Warnings); // told once, not at every try

        Directory.Delete(PreferenceStore.TempFileOf(Prefs));
        var world = new World { Preferences = store };
        // No value is set after the obstacle is gone, so ending the session is what writes both
        // pending values.
        world.EndSession();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((1, 1, 1), (PreferenceStore.Open(Prefs).GetInt("ZK3_INV0"), PreferenceStore.Open(Prefs).GetInt("ZK3_INV1"), PreferenceStore.Open(Prefs).GetInt("ZK3_INV2")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_in_place_of_the_temporary_file_is_replaced_never_written_through(bool targetExists)
    {
        var outside = Path.Combine(Directory.CreateTempSubdirectory("workshop-outside-").FullName, "victim");
        if (targetExists) File.WriteAllText(outside, "untouched");
        // Without a target the link dangles, and writing through it would create the file outside;
        // with one, it would overwrite the text there.
        File.CreateSymbolicLink(PreferenceStore.TempFileOf(Prefs), outside);

        PreferenceStore.Open(Prefs).SetInt("A", 3);

        Assert.Equal(3, PreferenceStore.Open(Prefs).GetInt("A"));
        // Null stands for no file, so one comparison covers both cases: an existing target keeps
        // its text and a missing one stays missing.
        Assert.Equal(targetExists ? "untouched" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
        Directory.Delete(Path.GetDirectoryName(outside)!, true);
    }
}
