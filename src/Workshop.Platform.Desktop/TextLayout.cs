namespace Workshop.Platform.Desktop;

/// <summary>Breaks coloured runs into lines: at '\n', and between words where a line would pass the width.</summary>
public static class TextLayout
{
    public readonly record struct Piece(string Text, Color? Color);
    public sealed record Line(List<Piece> Pieces, float Width);

    public static List<Line> Lines(IReadOnlyList<RichText.Run> runs, Func<string, float> measure, float maxWidth)
    {
        var lines = new List<Line>();
        var pieces = new List<Piece>();
        var width = 0f;
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) { lines.Add(new Line(pieces, width)); pieces = []; width = 0; }
                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    var w = measure(word);
                    if (width > 0 && width + w > maxWidth && !string.IsNullOrWhiteSpace(word))
                    {
                        // The space before the break is not part of the line (it would shift a centred line).
                        while (pieces.Count > 0 && string.IsNullOrWhiteSpace(pieces[^1].Text))
                        {
                            width -= measure(pieces[^1].Text);
                            pieces.RemoveAt(pieces.Count - 1);
                        }
                        lines.Add(new Line(pieces, width));
                        pieces = [];
                        width = 0;
                    }
                    if (width == 0 && string.IsNullOrWhiteSpace(word) && lines.Count > 0 && pieces.Count == 0) continue; // no space at a wrapped line's start
                    pieces.Add(new Piece(word, run.Color));
                    width += w;
                }
            }
        }
        lines.Add(new Line(pieces, width));
        return lines;
    }

    // "a big cat" -> "a", " ", "big", " ", "cat"; Chinese characters, written without spaces,
    // may break between any two of them, so each is a word of its own, except that closing
    // punctuation (，。！) stays with the character before it and an opening bracket with the one
    // after it: no line starts with a full-width comma or ends with an opening bracket.
    private static List<string> SplitKeepingSpaces(string text)
    {
        var words = new List<string>();
        var start = 0;
        var openBefore = "";
        void Add(string word)
        {
            if (word.Length == 1 && NoLineStart.Contains(word[0]) && words.Count > 0 && words[^1] != " ") words[^1] += word;
            else if (word.Length == 1 && NoLineEnd.Contains(word[0])) openBefore += word;
            else { words.Add(openBefore + word); openBefore = ""; }
        }
        for (var i = 0; i < text.Length; i++)
        {
            var ideograph = IsIdeograph(text[i]);
            if (text[i] != ' ' && !ideograph) continue;
            if (i > start) Add(text[start..i]);
            Add(text[i] == ' ' ? " " : text[i].ToString());
            start = i + 1;
        }
        if (start < text.Length) Add(text[start..]);
        if (openBefore.Length > 0) words.Add(openBefore);
        return words;
    }

    private const string NoLineStart = "，。、；：？！）」』】〉》〕｝〗〙〟…‥・ー々゛゜ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ％～";
    private const string NoLineEnd = "（「『【〈《〔｛〖〘〝";
    private static bool IsIdeograph(char c) => c is (>= '\u3000' and <= '\u30FF') or (>= '\u3400' and <= '\u9FFF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');
}
