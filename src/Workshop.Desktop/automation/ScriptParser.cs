/*
 * Turns script text into an AutomationScript. Parse strips comments and blank lines and hands each
 * remaining line, with its number, to ParseLine, which splits off the step name and switches on
 * it. A case takes its arguments either from the split words or, where inner spacing must survive,
 * from the raw rest of the line. The first bad line throws the exception built by Fault, so a
 * caller gets a whole script or none. Values are checked here but preferences stay text, to be
 * parsed again by ScriptRunner. The class keeps no state between calls.
 */
using System.Globalization;
using System.Text;
using Workshop.Platform;

namespace Workshop.Desktop.Automation;

/// <summary>
/// Reads automation scripts: one step a line, <c>#</c> starts a comment (at the start of a line or
/// after a space, outside quotes). A text argument is the rest of the line, or a quoted text when
/// it must hold a trailing number or a <c>#</c>. Every fault names its line.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Seconds of game time, used by wait-scene and wait-log when the line gives no timeout.
    /// </summary>
    public const double DefaultWaitTimeout = 10;
    public const double DefaultDragSeconds = 0.5;

    /// <summary>
    /// Serves only the message for an unknown step, so a step added to the switch in ParseLine must
    /// be added here by hand.
    /// </summary>
    private const string KnownSteps = "wait, wait-scene, wait-log, press, move, release, tap, drag, key, type, set-pref, delete-pref, " +
        "expect-scene, expect-pref, expect-no-pref, expect-log, expect-no-log, expect-active, shot, dump or quit";

    /// <summary>
    /// Errors in reading the file pass through as I/O exceptions, not as ScriptParseException.
    /// </summary>
    public static AutomationScript ParseFile(string file) => Parse(file, File.ReadAllText(file, Encoding.UTF8));

    public static AutomationScript Parse(string file, string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            // Blank and comment lines are skipped but still counted, so the number matches what an
            // editor shows.
            steps.Add(ParseLine(i + 1, line));
        }
        return new AutomationScript(file, steps);
    }

    private static ScriptStep ParseLine(int n, string line)
    {
        // The line is trimmed and not empty, so the name has at least one character.
        var space = line.IndexOfAny([' ', '\t']);
        var name = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Runs for every step, even those that use only the raw rest, so a word that opens a quote
        // and never closes it is refused here for all of them.
        var words = Words(n, rest);
        // Sets the line and kind; each case adds its own values using "with" and leaves the others
        // at their defaults.
        ScriptStep Step(StepKind kind) => new(n, kind);

        switch (name)
        {
            case "wait":
                Count(n, name, words, 1, 1, "SECONDS");
                return Step(StepKind.Wait) with { Seconds = Seconds(n, words[0]) };
            case "wait-scene":
                Count(n, name, words, 1, 2, "NAME [TIMEOUT]");
                // A scene name with spaces needs quotes: wait-scene "Main Menu" 5 gives the words
                // Main Menu and 5.
                return Step(StepKind.WaitScene) with { Text = words[0], Seconds = words.Count > 1 ? Seconds(n, words[1]) : DefaultWaitTimeout };
            case "wait-log":
            {
                var (text, timeout) = TextWithTimeout(n, name, rest);
                return Step(StepKind.WaitLog) with { Text = text, Seconds = timeout ?? DefaultWaitTimeout };
            }
            case "press" or "move" or "release" or "tap":
            {
                var (p, used) = Point(n, words, 0);
                // The index after the point must be the end of the line: "tap 100 200" uses 2 of 2
                // words, while "tap 100 200 5" leaves one over and fails.
                if (used != words.Count) throw Fault(n, $"{name} P (X Y or @PATH)", $"\"{rest}\"");
                var kind = name switch { "press" => StepKind.Press, "move" => StepKind.Move, "release" => StepKind.Release, _ => StepKind.Tap };
                return Step(kind) with { From = p };
            }
            case "drag":
            {
                var (from, a) = Point(n, words, 0);
                var (to, b) = Point(n, words, a);
                var seconds = DefaultDragSeconds;
                if (b < words.Count) seconds = Seconds(n, words[b++]);
                if (b != words.Count) throw Fault(n, "drag P1 P2 [SECONDS]", $"\"{rest}\"");
                return Step(StepKind.Drag) with { From = from, To = to, Seconds = seconds };
            }
            case "key":
                Count(n, name, words, 1, 1, "NAME");
                return Step(StepKind.Key) with { Key = KeyName(n, words[0]) };
            case "type":
                return Step(StepKind.Type) with { Text = WholeText(n, name, rest, allowEmpty: false) };
            case "set-pref":
            {
                // Two words are enough only for a string, whose value may be empty.
                if (words.Count < 3 && !(words.Count == 2 && words[1] == "string"))
                    throw Fault(n, "set-pref KEY int|float|string VALUE", $"\"{rest}\"");
                var kind = words[1] switch
                {
                    "int" => PrefKind.Int,
                    "float" => PrefKind.Float,
                    "string" => PrefKind.String,
                    _ => throw Fault(n, "int, float or string", $"\"{words[1]}\""),
                };
                // A string comes from the raw text, so its inner spaces survive; an int or float
                // is the single third word.
                var value = kind == PrefKind.String ? WholeText(n, name, AfterWords(rest, 2), allowEmpty: true) : words[2];
                if (kind != PrefKind.String && words.Count != 3) throw Fault(n, $"one {words[1]} value", $"\"{AfterWords(rest, 2)}\"");
                // The parsed number is thrown away: the test makes a bad value fail with its line
                // before anything runs, and ScriptRunner parses the text again.
                if (kind == PrefKind.Int && !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    throw Fault(n, "a whole number", $"\"{value}\"");
                if (kind == PrefKind.Float && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    throw Fault(n, "a number", $"\"{value}\"");
                return Step(StepKind.SetPref) with { Text = words[0], PrefKind = kind, Value = value };
            }
            case "delete-pref":
                Count(n, name, words, 1, 1, "KEY");
                return Step(StepKind.DeletePref) with { Text = words[0] };
            case "expect-scene":
                Count(n, name, words, 1, 1, "NAME");
                return Step(StepKind.ExpectScene) with { Text = words[0] };
            case "expect-pref":
                if (words.Count < 2) throw Fault(n, "expect-pref KEY VALUE", $"\"{rest}\"");
                // An empty value must be written as "", which counts as a second word.
                return Step(StepKind.ExpectPref) with { Text = words[0], Value = WholeText(n, name, AfterWords(rest, 1), allowEmpty: true) };
            case "expect-no-pref":
                Count(n, name, words, 1, 1, "KEY");
                return Step(StepKind.ExpectNoPref) with { Text = words[0] };
            case "expect-log":
                return Step(StepKind.ExpectLog) with { Text = WholeText(n, name, rest, allowEmpty: false) };
            case "expect-no-log":
                return Step(StepKind.ExpectNoLog) with { Text = WholeText(n, name, rest, allowEmpty: false) };
            case "expect-active":
            {
                // A lone @ has no path and is refused; true and false must be in lower case.
                if (words.Count != 2 || !words[0].StartsWith('@') || words[0].Length == 1 || words[1] is not ("true" or "false"))
                    throw Fault(n, "expect-active @PATH true|false", $"\"{rest}\"");
                return Step(StepKind.ExpectActive) with { From = ScriptPoint.Object(words[0][1..]), Flag = words[1] == "true" };
            }
            case "shot" or "dump":
                return Step(name == "shot" ? StepKind.Shot : StepKind.Dump) with { Text = WholeText(n, name, rest, allowEmpty: false) };
            case "quit":
                Count(n, name, words, 0, 0, "nothing more");
                return Step(StepKind.Quit);
            default:
                throw Fault(n, $"a step ({KnownSteps})", $"\"{name}\"");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// expressions and switch arms.
    /// </summary>
    public static ScriptParseException Fault(int line, string expected, string found) =>
        new($"script: line {line}: expected {expected}, found {found}");

    /// <summary>
    /// Checks the number of words, both limits included. With a maximum of 0 the form is ignored
    /// and the message says that nothing may follow the step.
    /// </summary>
    private static void Count(int n, string name, List<string> words, int min, int max, string form)
    {
        if (words.Count >= min && words.Count <= max) return;
        var found = words.Count == 0 ? "nothing" : $"\"{string.Join(' ', words)}\"";
        throw Fault(n, max == 0 ? $"nothing after {name}" : $"{name} {form}", found);
    }

    /// <summary>
    /// NaN fails the test for 0 or more, and IsFinite refuses infinity, which would make a wait
    /// endless.
    /// </summary>
    private static double Seconds(int n, string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw Fault(n, "seconds (a number of 0 or more)", $"\"{word}\"");

    private static (ScriptPoint Point, int Next) Point(int n, List<string> words, int at)
    {
        if (at >= words.Count) throw Fault(n, "a point (X Y or @PATH)", "nothing");
        var w = words[at];
        if (w.StartsWith('@'))
            return w.Length > 1 ? (ScriptPoint.Object(w[1..]), at + 1) : throw Fault(n, "an object path after @", "nothing");
        // Both words must be numbers; a single coordinate falls through to the fault.
        if (at + 1 < words.Count &&
            float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(words[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            return (ScriptPoint.Pixels(x, y), at + 2);
        throw Fault(n, "a point (X Y or @PATH)", $"\"{string.Join(' ', words.Skip(at))}\"");
    }

    private static Key KeyName(int n, string word)
    {
        // Adds the offset to the first key, so this relies on the digit keys, and below the letter
        // keys, being consecutive in Key: 7 becomes Alpha0 + 7. It must come before Enum.TryParse,
        // which would take "7" as a numeric value.
        if (word.Length == 1 && char.IsAsciiDigit(word[0])) return Key.Alpha0 + (word[0] - '0');
        if (word.Length == 1 && char.IsAsciiLetter(word[0])) return Key.A + (char.ToUpperInvariant(word[0]) - 'A');
        // Enum.TryParse also accepts numbers such as "27"; int.TryParse rules those out so that
        // only names count, and IsDefined refuses values without a name.
        if (Enum.TryParse<Key>(word, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(word, out _))
            return key;
        throw Fault(n, "a key (Escape, Return, Backspace, F1-F12, a letter or a digit)", $"\"{word}\"");
    }

    /// <summary>The rest of the line as one text; a text in quotes loses its quotes.</summary>
    private static string WholeText(int n, string name, string rest, bool allowEmpty)
    {
        // The length test keeps a lone quote from counting as both the opening and the closing
        // one.
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') return rest[1..^1];
        if (rest.StartsWith('"')) throw Fault(n, "a closing quote", $"\"{rest}\"");
        if (rest.Length == 0 && !allowEmpty) throw Fault(n, $"{name} TEXT", "nothing");
        return rest;
    }

    /// <summary>"TEXT [TIMEOUT]": a trailing number is the timeout unless the text is quoted.</summary>
    private static (string Text, double? Timeout) TextWithTimeout(int n, string name, string rest)
    {
        if (rest.StartsWith('"'))
        {
            // Here the text ends at the next quote and what follows must be a timeout: "loaded 3"
            // 20 waits up to 20 seconds for the text loaded 3.
            var close = rest.IndexOf('"', 1);
            if (close < 0) throw Fault(n, "a closing quote", $"\"{rest}\"");
            var after = rest[(close + 1)..].Trim();
            return (rest[1..close], after.Length == 0 ? null : Seconds(n, after));
        }
        if (rest.Length == 0) throw Fault(n, $"{name} TEXT [TIMEOUT]", "nothing");
        var last = rest.LastIndexOfAny([' ', '\t']);
        // A lone number has no space before it and stays the text, so "wait-log 42" looks for 42.
        // A trailing negative number does parse, and is then refused by Seconds.
        if (last > 0 && double.TryParse(rest[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return (rest[..last].TrimEnd(), Seconds(n, rest[(last + 1)..]));
        return (rest, null);
    }

    /// <summary>
    /// Drops the first words from the raw text and keeps the spacing of the rest: for "name string
    /// a  b" and 2 it returns "a  b" with both spaces. Gives an empty text when nothing is left.
    /// </summary>
    private static string AfterWords(string rest, int count)
    {
        var s = rest;
        for (var i = 0; i < count; i++)
        {
            s = s.TrimStart();
            var space = s.IndexOfAny([' ', '\t']);
            s = space < 0 ? "" : s[(space + 1)..];
        }
        return s.Trim();
    }

    /// <summary>
    /// Splits at white space, with a quoted text as one word, even an empty one. An empty input
    /// gives an empty list.
    /// </summary>
    private static List<string> Words(int n, string rest)
    {
        var words = new List<string>();
        var i = 0;
        while (i < rest.Length)
        {
            if (char.IsWhiteSpace(rest[i])) { i++; continue; }
            if (rest[i] == '"')
            {
                var close = rest.IndexOf('"', i + 1);
                if (close < 0) throw Fault(n, "a closing quote", $"\"{rest[i..]}\"");
                words.Add(rest[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            // A quote is special only at the start of a word; inside one it is an ordinary
            // character.
            var start = i;
            while (i < rest.Length && !char.IsWhiteSpace(rest[i])) i++;
            words.Add(rest[start..i]);
        }
        return words;
    }

    private static string StripComment(string line)
    {
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        }
        return line;
    }
}
