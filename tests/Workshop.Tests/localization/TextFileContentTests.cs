/*
 * Checks the shipped translation files directly, without going through the localization service.
 * Read turns one language's strings.xml into a dictionary from key to text, and the two theories
 * compare that with the key enum and with the English file. A new language is covered once its
 * folder name is added to Languages.
 */
using System.Xml.Linq;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Localizing;

namespace Workshop.Tests.Localizing;

/// <summary>The shipped text files: ten languages, each with every key, none empty, credits naming the studio.</summary>
public class TextFileContentTests
{
    public static TheoryData<string> Languages =>
        ["English", "Swedish", "German", "French", "Spanish", "Italian", "Korean", "Russian", "Portuguese", "ChineseSimplified"];

    private static Dictionary<string, string> Read(string language)
    {
        var file = Path.Combine(RepoFiles.Assets, "Localization", "Quillhaven", language, "strings.xml");
        var root = XDocument.Load(file).Descendants("localizations").First();
        // The key is the value of each element's first attribute, whatever that attribute is
        // called; a key that occurs twice makes ToDictionary throw and so fails the test.
        return root.Elements().ToDictionary(e => e.Attributes().First().Value, e => e.Value);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_has_a_text(string language)
    {
        var texts = Read(language);
        var missing = Enum.GetNames<LocalizationKeys>().Where(k => !texts.TryGetValue(k, out var t) || t.Trim().Length == 0);
        Assert.Empty(missing);
        // Comparing sorted key lists works both ways: a key that English lacks fails just as a
        // missing one does.
        Assert.Equal(Read("English").Keys.Order(), texts.Keys.Order());
        Assert.All(new[] { "CreditsInventors", "CreditsGraphics", "CreditsTeamLead", "Copyright" }, k => Assert.Contains("Quillhaven", texts[k]));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Texts_are_translated_not_copied(string language)
    {
        if (language == "English") return;
        var english = Read("English");
        var texts = Read(language);
        // Names, tools and a few international words may stay; most interface texts must differ.
        var same = english.Keys.Count(k => texts[k] == english[k]);
        Assert.True(same <= 8, $"{language}: {same} texts equal to English: {string.Join(", ", english.Keys.Where(k => texts[k] == english[k]))}");
    }
}
