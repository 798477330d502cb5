/*
 * Compares the caption table with the ids of the voice lines, feeds faulty tables to the parser
 * and splits long captions into the parts shown one after another. VoiceIds is the yardstick for
 * the first two tests: it is gathered from the sound code and not from the caption file, so a
 * caption that is absent shows up as a gap. The parser tests read their small tables from strings
 * and find the complaints in the game's log.
 */
using Workshop.Core;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Narration;

/// <summary>The caption texts: complete for every line the characters say, and a loader that names what is wrong.</summary>
public sealed class CaptionTests : GameTest
{
    /// <summary>
    /// The value none stands for no language and would have no captions to find.
    /// </summary>
    private static readonly Settings.Language[] GameLanguages = Enum.GetValues<Settings.Language>().Where(l => l != Settings.Language.none).ToArray();

    /// <summary>
    /// The three sources may name the same id, hence Distinct. CaptionLayoutTests goes through the
    /// same ids to measure their captions.
    /// </summary>
    internal static IEnumerable<string> VoiceIds() =>
        SoundLookupTests.VoiceConstants().Concat(Sound.mumbles.Keys).Concat(Sound.inventionMapping.Values).Distinct();

    [Fact]
    public void Every_voice_line_has_a_caption_in_all_ten_languages()
    {
        var captions = CaptionTexts.For(new World());
        var missing = VoiceIds().SelectMany(id => GameLanguages.Where(l => captions.Get(id, l) is null).Select(l => $"{id}/{l}")).ToList();
        // Pins the number of ids, so that a source that comes up short cannot pass as complete. A
        // new voice line changes it.
        Assert.Equal(66, VoiceIds().Count());
        Assert.Empty(missing);
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_voiced_languages_caption_the_very_words_the_voices_speak()
    {
        var captions = CaptionTexts.For(new World());
        // The first row is the header, and rows for other ids are passed over. Field 0 is the id,
        // and fields 2, 3 and 4 are the English, Swedish and German words.
        var script = File.ReadLines(Path.Combine(RepoFiles.Root, "tools", "voices", "lines.tsv")).Skip(1).Select(l => l.Split('\t'))
            .Where(f => VoiceIds().Contains(f[0])).ToList();
        Assert.Equal(VoiceIds().Count(), script.Count);
        foreach (var row in script)
        {
            Assert.Equal(row[2], captions.Get(row[0], Settings.Language.en));
            Assert.Equal(row[3], captions.Get(row[0], Settings.Language.sv));
            Assert.Equal(row[4], captions.Get(row[0], Settings.Language.de));
        }
    }

    [Theory]
    [InlineData("id\ten\txx\n001\ta\tb\n", "line 1: field \"xx\" is no game language", "a")]
    [InlineData("id\ten\tsv\n001\ta\n", "line 2: 2 fields where the header has 3", null)]
    [InlineData("id\ten\n001\ta\n001\tb\n", "line 3: field \"id\": \"001\" comes twice", "a")]
    [InlineData("# a comment\nid\ten\tsv\n001\ta\t \n", "line 3: field \"sv\": empty", "a")]
    public void A_faulty_row_or_field_is_named_with_its_line_and_left_out(string file, string logged, string? english)
    {
        var captions = CaptionTexts.Parse(file);
        Assert.Single(Game.Log.Containing("Localization/Captions.txt: " + logged));
        Assert.Equal(english, captions.Get("001", Settings.Language.en));
        Assert.Null(captions.Get("001", Settings.Language.sv));
    }

    /// <summary>
    /// A part may hold several sentences. The Chinese line must be split after its own full stop,
    /// which no space follows.
    /// </summary>
    [Theory]
    [InlineData("Wonderful, it works! This star is for you.", new[] { "Wonderful, it works! This star is for you." })]
    [InlineData("Dear friend, you helped me fix every single invention. You were clever, patient and kind. That is why you get this diploma. You are a real master inventor!",
        new[] { "Dear friend, you helped me fix every single invention.", "You were clever, patient and kind. That is why you get this diploma.", "You are a real master inventor!" })]
    [InlineData("亲爱的朋友，你帮我修好了每一个发明。你聪明、耐心又善良。所以你得到这张证书。你是真正的发明大师！",
        new[] { "亲爱的朋友，你帮我修好了每一个发明。你聪明、耐心又善良。", "所以你得到这张证书。你是真正的发明大师！" })]
    public void A_long_line_is_shown_in_parts_of_whole_sentences(string line, string[] parts)
    {
        Assert.Equal(parts, CaptionBand.Parts(line));
        Assert.All(CaptionBand.Parts(line), p => Assert.True(CaptionBand.Weight(p) <= CaptionBand.MAX_PART_WEIGHT));
    }
}
