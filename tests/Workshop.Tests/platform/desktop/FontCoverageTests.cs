/*
 * Checks text against two things at once: the character list the game loads and the fonts that can
 * draw it. Owners asks FontSet which font draws each character, and Uncovered combines that with
 * the loaded list into a readable report, empty when nothing is missing. The tests run these over
 * a test scene, sample scripts and the texts that GameTexts gathers from assets and source code.
 * The fonts and the list come from the repository's asset folder, so a new text can fail here
 * without any change to the code.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Workshop.Platform.Desktop;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.WindowBackend;

/// <summary>
/// No text of the game draws as missing-glyph boxes: every character is in the committed
/// character list (the glyphs the game loads) and in one of the committed fonts.
/// </summary>
public partial class FontCoverageTests
{
    private static readonly string FontFolder = Path.Combine(RepoFiles.Assets, "fonts");
    /// <summary>
    /// Code points, not chars, so characters outside the 16-bit range compare as one value.
    /// </summary>
    private static readonly HashSet<int> Loaded = [.. FontSet.ReadCharacters(Path.Combine(FontFolder, FontSet.CharacterFile))];

    /// <summary>
    /// Gives, for each code point of the text, the index of its font in FontSet.FontFiles, or -1
    /// when no font has it. The faces are opened on each call and disposed even if the assignment
    /// throws; a face may be null when its file is missing.
    /// </summary>
    private static int[] Owners(string text)
    {
        var faces = FontSet.FontFiles.Select(f => FontSet.OpenFace(Path.Combine(FontFolder, f))).ToArray();
        try { return FontSet.AssignFonts(faces, text.EnumerateRunes().Select(r => r.Value).ToArray()); }
        finally { foreach (var f in faces) f?.Dispose(); }
    }

    private static string Uncovered(string text)
    {
        // Control characters such as newlines have no glyph to look for. The owners are then found
        // for the filtered text, so that owners[i] belongs to runes[i].
        var runes = text.EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r)).ToArray();
        var owners = Owners(string.Concat(runes.Select(r => r.ToString())));
        return string.Concat(runes.Where((r, i) => owners[i] < 0 || !Loaded.Contains(r.Value)).Select(r => $"{r} (U+{r.Value:X4}) "));
    }

    [Fact]
    public void Every_line_of_the_test_pattern_has_every_glyph()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoFiles.Assets, "Scenes", "TestPattern.scene.json")));
        var lines = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == "TextMesh")
            .Select(c => c.GetProperty("Text").GetString()!).ToList();

        // Assert.All passes on an empty list, so the count catches a scene whose texts are no
        // longer found.
        Assert.Equal(10, lines.Count);
        Assert.All(lines, line => Assert.Equal("", Uncovered(line)));
    }

    [Theory]
    [InlineData("Välj språk åäö ü é è ç ñ ã", 0)]
    [InlineData("Выберите язык", 0)]
    [InlineData("언어 선택", 1)]
    [InlineData("选择", 2)] // simplified forms; traditional ones like 語言 come from the Hangul font's Hanja, first in the list
    public void Each_script_comes_from_its_own_font(string text, int font)
    {
        // Spaces are taken out because the font that supplies them need not be the one the row
        // expects.
        var owners = Owners(text.Replace(" ", ""));
        Assert.All(owners, o => Assert.Equal(font, o));
    }

    [Fact]
    public void A_missing_font_is_named_and_its_characters_come_from_the_next_font()
    {
        using var game = new GameHarness();
        // The harness's asset folder holds no such font, so OpenFace returns null and logs a
        // warning.
        var missing = FontSet.OpenFace(Path.Combine(game.Assets.Root, "NanumGothic.ttf"));
        using var dejavu = FontSet.OpenFace(Path.Combine(FontFolder, "DejaVuSans.ttf"));
        using var droid = FontSet.OpenFace(Path.Combine(FontFolder, "DroidSansFallback.ttf"));

        Assert.Null(missing);
        Assert.Single(game.Log.Containing(Workshop.Platform.LogLevel.Warning, "NanumGothic.ttf is missing"));
        // Without the Hangul font, its Hanja such as 言 come from the Chinese font.
        var owners = FontSet.AssignFonts([dejavu, null, droid], ['a', '言']);
        // The numbers are positions in the given array: the null keeps its slot, so the third face
        // is still 2.
        Assert.Equal([0, 2], owners);
    }

    [Fact]
    public void A_character_no_font_has_is_found_out()
    {
        Assert.Equal([-1], Owners("ก"));
        Assert.NotEqual("", Uncovered("Thai ก"));
    }

    /// <summary>
    /// Matches a quoted literal on one line. A backslash takes the next character with it, so an
    /// escaped quote does not end the match: "a\"b" is found whole.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex Literal();

    /// <summary>The characters the subsetting tool keeps: XML texts of the assets, the captions, and the string literals of data files and code.</summary>
    public static IEnumerable<(string File, string Text)> GameTexts()
    {
        var assets = RepoFiles.Assets;
        foreach (var f in Directory.EnumerateFiles(assets, "*.xml", SearchOption.AllDirectories))
        {
            XDocument doc;
            // C# allows no yield return inside a try with a catch, so only the loading is guarded
            // and the texts are yielded below. A file that is not well-formed XML is passed over.
            try { doc = XDocument.Load(f); }
            catch (System.Xml.XmlException) { continue; }
            foreach (var t in doc.DescendantNodes().OfType<XText>()) yield return (f, t.Value);
            foreach (var a in doc.Descendants().SelectMany(e => e.Attributes())) yield return (f, a.Value);
        }
        foreach (var line in File.ReadLines(Path.Combine(assets, "Localization", "Captions.txt")))
            yield return (Path.Combine(assets, "Localization", "Captions.txt"), line.Replace('\t', ' '));
        // The obj and bin folders hold build output, not texts written for the game.
        var code = Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(RepoFiles.Root, "src"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")));
        // The quotes are cut off and escapes resolved, so that \n counts as a newline and not as a
        // backslash and an n.
        foreach (var f in code)
            foreach (Match m in Literal().Matches(File.ReadAllText(f)))
                yield return (f, Regex.Unescape(m.Value[1..^1].Replace("\\u", "\\u", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_character_of_the_game_texts_is_loaded_and_drawn()
    {
        // The queries are lazy, so Take(20) ends the search as soon as twenty different reports
        // are found and keeps the failure message short.
        var missing = GameTexts()
            .Select(t => (t.File, Missing: Uncovered(string.Concat(t.Text.Where(c => !char.IsControl(c))))))
            .Where(t => t.Missing.Length > 0)
            .Select(t => $"{Path.GetRelativePath(RepoFiles.Root, t.File)}: {t.Missing}")
            .Distinct().Take(20).ToList();
        Assert.True(missing.Count == 0, "Characters without a glyph (after new texts, run tools/fonts/subset):\n" + string.Join("\n", missing));
    }
}
