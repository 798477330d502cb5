using System.Numerics;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Narration;

/// <summary>
/// The grown-ups' captions: what the narrator and the cat say, written in the game language on a
/// dark band at the bottom of the screen, narrowed so that it stays clear of the lever and the
/// home button. A long line is shown in parts of a sentence or two, each for its share of the
/// line's time, so the band never needs more than two lines of text. The band is made in the
/// scene with its first caption and goes with the scene; with captions switched off nothing is
/// made or shown.
/// </summary>
public sealed class CaptionBand : Component, IFrameUpdate
{
    public const string OBJECT_NAME = "Captions";
    public const float FONT_SIZE = 26f;
    public const float LINE_SPACING = 1.2f;
    public const int LINES = 2;
    public const float PADDING = 12f;
    public const float BOTTOM_MARGIN = 8f;
    public const float CLEARANCE = 14f;
    public const float MAX_WIDTH = 1000f;
    /// <summary>Below this width the text shrinks with the band, so two lines still hold a part.</summary>
    public const float FULL_SIZE_WIDTH = 640f;
    /// <summary>The most a shown part weighs (a letter 1, a Chinese or Korean sign 1.8): two lines at the narrowest band.</summary>
    public const float MAX_PART_WEIGHT = 68f;
    private const float SECONDS_PER_WEIGHT = 0.06f;
    private const float MIN_PART_SECONDS = 1.5f;
    private const float LINGER_SECONDS = 0.6f;
    private const int SORT_ORDER = 5;

    /// <summary>What the band keeps clear of, by object name.</summary>
    public static readonly string[] KeepClearOf = ["Lever", "HomeButton"];

    private static readonly Color NarratorColor = new(0.984f, 0.953f, 0.882f);
    private static readonly Color CatColor = new(0.973f, 0.78f, 0.47f);

    private SceneObject _band = null!;
    private UiRect _bandRect = null!;
    private UiText _text = null!;
    private readonly List<(string Text, double Until)> _parts = [];

    public UiRect BandRect => _bandRect;
    public UiText Text => _text;

    /// <summary>The part shown now, or null.</summary>
    public string? Shown => _band.ActiveSelf ? _text.Text : null;

    /// <summary>
    /// Captions a line that starts now and is heard for that many seconds (a mumble for a line
    /// is captioned with the line's text). Nothing while captions are off or the line has no text.
    /// </summary>
    public static void Show(string? id, float seconds, bool spokenByCat)
    {
        if (!Settings.showCaptions || id is null) return;
        var world = World.Current;
        var text = CaptionTexts.For(world).Get(id, Settings.languageUsed);
        if (text is null)
        {
            Log.Warning($"Quillhaven: the voice line \"{id}\" has no caption in {Settings.languageUsed}.");
            return;
        }
        var band = world.Find(OBJECT_NAME)?.GetComponent<CaptionBand>() ?? Create(world);
        band.Begin(text, seconds, spokenByCat);
    }

    private static CaptionBand Create(World world)
    {
        var root = world.CreateObject(OBJECT_NAME);
        root.AddComponent<UiCanvas>().SortOrder = SORT_ORDER;
        var band = world.CreateObject("Band", root.Transform);
        var rect = band.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0, BOTTOM_MARGIN);
        band.AddComponent<UiImage>().Color = new Color(0.17f, 0.1f, 0.055f, 0.8f);
        band.GetComponent<UiImage>()!.RaycastTarget = false;
        var line = world.CreateObject("Text", band.Transform);
        var lineRect = line.AddComponent<UiRect>();
        lineRect.Stretch();
        lineRect.SizeDelta = new Vector2(-2 * PADDING, -PADDING);
        var text = line.AddComponent<UiText>();
        text.Alignment = UiTextAnchor.MiddleCenter;
        text.RichTextEnabled = false;
        text.LineSpacing = LINE_SPACING;
        var component = root.AddComponent<CaptionBand>();
        component._band = band;
        component._bandRect = rect;
        component._text = text;
        band.SetActive(false);
        return component;
    }

    private void Begin(string text, float seconds, bool spokenByCat)
    {
        _parts.Clear();
        var parts = Parts(text);
        var total = parts.Sum(Weight);
        var length = Math.Max(seconds, SECONDS_PER_WEIGHT * total);
        var at = World.Time.Now;
        foreach (var part in parts)
        {
            at += Math.Max(MIN_PART_SECONDS, length * Weight(part) / Math.Max(1f, total));
            _parts.Add((part, at));
        }
        _parts[^1] = (_parts[^1].Text, _parts[^1].Until + LINGER_SECONDS);
        _text.Color = spokenByCat ? CatColor : NarratorColor;
        _band.SetActive(true);
        OnFrame(0);
    }

    public void OnFrame(float deltaTime)
    {
        while (_parts.Count > 0 && World.Time.Now >= _parts[0].Until) _parts.RemoveAt(0);
        if (_parts.Count == 0)
        {
            if (_band.ActiveSelf) _band.SetActive(false);
            return;
        }
        _text.Text = _parts[0].Text;
        Layout();
    }

    /// <summary>Centred at the bottom, as wide as the things to keep clear of allow.</summary>
    private void Layout()
    {
        var canvas = GetComponent<UiCanvas>()!;
        var scale = canvas.Scale;
        var screenWidth = World.Device.ScreenWidth;
        var middle = screenWidth / 2f;
        var fontSize = FONT_SIZE;
        var height = BandHeight(fontSize);
        var bottom = BOTTOM_MARGIN * scale;
        var top = bottom + height * scale;
        var half = Math.Min(MAX_WIDTH * scale, screenWidth - 2 * CLEARANCE * scale) / 2f;
        foreach (var screen in ObstaclesOnScreen())
        {
            if (screen.Y > top || screen.YMax < bottom) continue;
            var room = screen.Center.X < middle ? middle - screen.XMax : screen.X - middle;
            half = Math.Min(half, room - CLEARANCE * scale);
        }
        var width = Math.Max(0f, 2 * half / scale);
        if (width < FULL_SIZE_WIDTH) fontSize = FONT_SIZE * width / FULL_SIZE_WIDTH;
        _text.FontSize = fontSize;
        _bandRect.SizeDelta = new Vector2(width, BandHeight(fontSize));
    }

    private static float BandHeight(float fontSize) => LINES * fontSize * LINE_SPACING + PADDING;

    private IEnumerable<Rect> ObstaclesOnScreen()
    {
        if (World.MainCamera is not { } camera) yield break;
        foreach (var name in KeepClearOf)
        {
            if (World.Find(name) is not { } obj) continue;
            foreach (var collider in obj.GetComponentsInChildren<BoxCollider>())
            {
                var b = collider.Bounds;
                var a = camera.WorldToScreenPoint(b.Min);
                var c = camera.WorldToScreenPoint(b.Max);
                yield return new Rect(Math.Min(a.X, c.X), Math.Min(a.Y, c.Y), Math.Abs(c.X - a.X), Math.Abs(c.Y - a.Y));
            }
        }
    }

    // ----- parts of a long line -----

    /// <summary>How much room a text takes: Chinese and Korean signs are about twice as wide as letters.</summary>
    public static float Weight(string text)
    {
        var weight = 0f;
        foreach (var c in text) weight += IsWide(c) ? 1.8f : 1f;
        return weight;
    }

    private static bool IsWide(char c) => c is (>= '\u1100' and <= '\u11FF') or (>= '\u3000' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7AF') or (>= '\uFF00' and <= '\uFFEF');

    /// <summary>The parts a line is shown in: whole sentences together while they fit, a long sentence cut between words.</summary>
    public static List<string> Parts(string text)
    {
        var parts = new List<string>();
        var current = "";
        foreach (var piece in Sentences(text).SelectMany(SplitLong))
        {
            var joined = current.Length == 0 ? piece : current + Joiner(current) + piece;
            if (current.Length > 0 && Weight(joined) > MAX_PART_WEIGHT)
            {
                parts.Add(current);
                current = piece;
            }
            else current = joined;
        }
        if (current.Length > 0) parts.Add(current);
        return parts;
    }

    private static string Joiner(string before) => IsWide(before[^1]) || before[^1] is '。' or '！' or '？' ? "" : " ";

    private static IEnumerable<string> Sentences(string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var end = text[i] is '。' or '！' or '？' || (text[i] is '.' or '!' or '?' && (i + 1 == text.Length || text[i + 1] == ' '));
            if (!end) continue;
            // Closing quotes and brackets stay with their sentence.
            while (i + 1 < text.Length && text[i + 1] is '"' or '»' or '”' or ')' or '」') i++;
            var sentence = text[start..(i + 1)].Trim();
            if (sentence.Length > 0) yield return sentence;
            start = i + 1;
        }
        var rest = text[start..].Trim();
        if (rest.Length > 0) yield return rest;
    }

    private static IEnumerable<string> SplitLong(string sentence)
    {
        if (Weight(sentence) <= MAX_PART_WEIGHT)
        {
            yield return sentence;
            yield break;
        }
        // Cut between words, or between signs in a text written without spaces.
        var words = sentence.Contains(' ') ? sentence.Split(' ') : sentence.Select(c => c.ToString()).ToArray();
        var glue = sentence.Contains(' ') ? " " : "";
        var current = "";
        foreach (var word in words)
        {
            var joined = current.Length == 0 ? word : current + glue + word;
            if (current.Length > 0 && Weight(joined) > MAX_PART_WEIGHT)
            {
                yield return current;
                current = word;
            }
            else current = joined;
        }
        if (current.Length > 0) yield return current;
    }
}
