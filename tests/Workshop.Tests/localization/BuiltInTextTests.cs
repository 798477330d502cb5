/*
 * Checks which built-in text table a language gets and that no table lacks a key.
 */
using Workshop.Core;
using Workshop.Localizing;

namespace Workshop.Tests.Localizing;

public class BuiltInTextTests
{
    /// <summary>
    /// French shows the rule: without multilingual it gets the English "Music", with it "Musique".
    /// Swedish gets its own table even without it, and none stays English even with it.
    /// </summary>
    [Theory]
    [InlineData(Settings.Language.fr, false, "Music")]
    [InlineData(Settings.Language.fr, true, "Musique")]
    [InlineData(Settings.Language.none, true, "Music")]
    [InlineData(Settings.Language.sv, false, "Musik")]
    [InlineData(Settings.Language.de, true, "Musik")]
    [InlineData(Settings.Language.br, true, "Música")]
    [InlineData(Settings.Language.cn, true, "音樂")]
    [InlineData(Settings.Language.cn, false, "Music")]
    public void Each_language_picks_its_table_and_others_fall_back_to_English_unless_multilingual(Settings.Language language, bool multilingual, string music)
    {
        Assert.Equal(music, Localized.TableFor(language, multilingual)[Localized.SETTINGS_MUSIC]);
    }

    [Fact]
    public void Every_table_holds_all_nine_keys()
    {
        // Runs over the enum itself, so a newly added language is checked too; multilingual is on
        // so that languages are not simply sent to the English table.
        foreach (var language in Enum.GetValues<Settings.Language>())
            Assert.Equal(9, Localized.TableFor(language, true).Count);
    }
}
