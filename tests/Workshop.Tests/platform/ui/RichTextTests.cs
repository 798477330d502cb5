using Workshop.Platform;
using Workshop.Platform.Desktop;

namespace Workshop.Tests.Platform.Ui;

/// <summary>The colour tag of interface text, and breaking text into lines.</summary>
public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("Year <color=#FF000080>19|</color>!", "Year |-;19||#FF000080;!|-")]
    [InlineData("<color=#00FF00>a<color=#0000FFFF>b</color>c</color>", "a|#00FF00FF;b|#0000FFFF;c|#00FF00FF")]
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>|-")]
    [InlineData("a < b </color>", "a < b </color>|-")]
    [InlineData("<color=#FFFFFFFF>open", "open|#FFFFFFFF")]
    public void Colour_tags_split_text_into_runs(string text, string expected)
    {
        var runs = RichText.Parse(text).Select(r => $"{r.Text}|{r.Color?.ToHex() ?? "-"}");
        Assert.Equal(expected, string.Join(";", runs));
    }

    [Theory]
    [InlineData("one two three", 100f, new[] { "one two three" })]
    [InlineData("one two three", 8f, new[] { "one two", "three" })]
    [InlineData("one\ntwo", 100f, new[] { "one", "two" })]
    [InlineData("toolongword x", 4f, new[] { "toolongword", "x" })]
    [InlineData("選擇語言設定", 4f, new[] { "選擇語言", "設定" })]
    // A full-width comma or stop never starts a line: it goes with the character before it.
    [InlineData("选择语言，设定。好", 4f, new[] { "选择语", "言，设", "定。好" })]
    [InlineData("选择语言。", 4f, new[] { "选择语", "言。" })]
    // An opening bracket never ends a line: it goes with the character after it.
    [InlineData("选择语「设定」", 4f, new[] { "选择语", "「设定」" })]
    public void Lines_break_at_newlines_and_between_words_at_the_width(string text, float width, string[] expected)
    {
        var lines = TextLayout.Lines(RichText.Parse(text), s => s.Length, width);
        Assert.Equal(expected, lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));
    }
}
