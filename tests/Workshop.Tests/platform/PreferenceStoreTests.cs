/*
 * Simulates interrupted saves by cutting the temporary file or the preferences file at every byte
 * length, then reopens the store and compares all its values at once. Contents produces the real
 * bytes of an old and a new save and leaves the old one on disk; Old, New and Defaults are the
 * value sets those files may yield. The remaining tests cover malformed content and a round trip
 * of each kind of value.
 */
using System.Text;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>
/// The store written by temp file and rename: a process killed at any byte of a save leaves the
/// old or the new values, and a file that does not parse is set aside, never a crash.
/// </summary>
[Collection(Desktop.ExecutableCollection.Name)] // its set-aside warnings must not reach tests that count log lines
public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new("workshop-prefs-");
    private string Dir => _folder.Root;
    private string File1 => Path.Combine(Dir, "preferences.json");

    public void Dispose() => _folder.Dispose();

    private static void WriteOld(PreferenceStore s) { s.SetInt("Stage", 1); s.SetString("Name", "old"); }
    /// <summary>
    /// Adds Volume, which the old values lack, so a mixture of the two saves cannot match either
    /// expected set.
    /// </summary>
    private static void WriteNew(PreferenceStore s) { s.SetInt("Stage", 2); s.SetString("Name", "new"); s.SetFloat("Volume", 0.75f); }
    /// <summary>
    /// The -1 default for Volume tells a missing key from a stored number, since neither save
    /// writes -1.
    /// </summary>
    private static (int, string, float) Values(PreferenceStore s) => (s.GetInt("Stage"), s.GetString("Name"), s.GetFloat("Volume", -1));
    private static readonly (int, string, float) Old = (1, "old", -1), New = (2, "new", 0.75f), Defaults = (0, "", -1);

    /// <summary>The bytes of the old file and of the file that the next save writes.</summary>
    private (byte[] Old, byte[] New) Contents()
    {
        var store = PreferenceStore.Open(File1);
        WriteOld(store);
        // Read straight after the setters, so this relies on each change being on disk when its
        // call returns.
        var old = File.ReadAllBytes(File1);
        WriteNew(store);
        var neu = File.ReadAllBytes(File1);
        // Puts the old file back, so the caller starts as if the new save had not yet replaced it.
        File.WriteAllBytes(File1, old);
        return (old, neu);
    }

    [Fact]
    public void A_save_cut_off_at_any_byte_of_the_temp_file_leaves_the_old_values()
    {
        var (_, neu) = Contents();
        // Runs through the full length as well: a complete temporary file that was never renamed
        // must still not be taken for the preferences.
        for (var cut = 0; cut <= neu.Length; cut++)
        {
            File.WriteAllBytes(PreferenceStore.TempFileOf(File1), neu[..cut]);
            var reopened = PreferenceStore.Open(File1);
            Assert.Equal(Old, Values(reopened));
            // The next save goes through the half-written temp file without tripping on it.
            reopened.SetInt("Stage", 3);
            Assert.Equal(3, PreferenceStore.Open(File1).GetInt("Stage"));
            // Restores the old Stage, because the next round expects the old values again.
            reopened.SetInt("Stage", 1);
        }
    }

    [Fact]
    public void A_file_cut_short_at_any_byte_gives_its_values_or_the_defaults_and_is_set_aside()
    {
        var (old, neu) = Contents();
        using var log = new LogCapture();
        foreach (var (content, whole) in new[] { (old, Old), (neu, New) })
            for (var cut = 0; cut <= content.Length; cut++)
            {
                // Clears what the previous cut set aside, so the single corrupt file found below
                // belongs to this one.
                foreach (var f in Directory.GetFiles(Dir)) File.Delete(f);
                File.WriteAllBytes(File1, content[..cut]);
                log.Clear();
                var values = Values(PreferenceStore.Open(File1));
                // Only the full length may parse. This holds because the last byte is the one that
                // completes the JSON; a save that ended in a line break would still parse one byte
                // short and fail here.
                if (cut == content.Length) Assert.Equal(whole, values);
                else
                {
                    Assert.Equal(Defaults, values);
                    Assert.Single(log.Containing(LogLevel.Warning, Dir));
                    // The damaged file is moved away and not copied, so the next start does not
                    // meet it again.
                    Assert.False(File.Exists(File1));
                    Assert.Equal(content[..cut], File.ReadAllBytes(Assert.Single(Directory.GetFiles(Dir, "preferences.json.corrupt-*"))));
                }
            }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Stage\": 5}")]
    [InlineData("{\"Stage\": {\"long\": 5}}")]
    [InlineData("{\"Stage\": {\"int\": \"five\"}}")]
    [InlineData("{\"Stage\": {\"int\": 5000000000}}")]
    public void A_corrupt_file_starts_from_defaults_and_the_next_save_writes_a_clean_file(string content)
    {
        // Encoding.UTF8 also writes a byte order mark, which ReadAllText strips again, so the
        // comparison of the kept copy still holds.
        File.WriteAllText(File1, content, Encoding.UTF8);
        var store = PreferenceStore.Open(File1);
        Assert.False(store.HasKey("Stage"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Dir, "*.corrupt-*"))));

        store.SetInt("Stage", 4);
        Assert.Equal(4, PreferenceStore.Open(File1).GetInt("Stage"));
    }

    [Fact]
    public void Values_of_every_kind_survive_a_reopen_and_a_key_read_as_another_kind_gives_the_default()
    {
        var store = PreferenceStore.Open(File1);
        store.SetInt("I", int.MinValue);
        // JSON has no number for NaN, so this checks that the store's own way of writing it reads
        // back.
        store.SetFloat("F", float.NaN);
        store.SetFloat("G", 1e-7f);
        store.SetString("S", "åäö \"quoted\"\n");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        var again = PreferenceStore.Open(File1);
        // Tuples compare their floats with Equals, under which NaN equals NaN; the == operator
        // would say otherwise.
        Assert.Equal((int.MinValue, float.NaN, 1e-7f, "åäö \"quoted\"\n", false),
            (again.GetInt("I"), again.GetFloat("F"), again.GetFloat("G"), again.GetString("S"), again.HasKey("Gone")));
        Assert.Equal((7, "x"), (again.GetInt("S", 7), again.GetString("I", "x")));
    }
}
