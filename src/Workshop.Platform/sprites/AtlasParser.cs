/*
 * Turns an atlas description into an Atlas in two stages. Parse checks the JSON root and hands it
 * to Build, which reads the root settings, then collects ElementEntry drafts from the folder, from
 * the "elements" list and from the gap rules, in that order. The drafts live in one shared list
 * that the later steps look up by name, change, shorten or extend, and their final order becomes
 * the element indexes. Only then are elements created, and animations come last because their
 * frame names are resolved to indexes in the filled atlas.
 */
using System.Numerics;
using System.Text.Json;

namespace Workshop.Platform;

/// <summary>
/// Reads "&lt;name&gt;.atlas.json". Every field is optional; "{}" beside a folder of SVGs is a
/// whole atlas:
/// <code>
/// {
///   "folder": "Lever",          // SVGs that become elements, named after their files (default: the atlas's own name)
///   "pixelsPerUnit": 100,       // SVG pixels per world unit (default 100)
///   "pivot": [0.5, 0.5],        // default pivot, as a fraction of the size from the bottom left
///   "fps": 12,                  // default frame rate of the animations
///   "elements": [               // extra elements, or settings for the folder's ones
///     "On",                                       // the file &lt;folder&gt;/On.svg
///     { "name": "Off", "file": "Other/Off.svg",   // a file relative to the atlas file
///       "size": [2, 1.7], "pivot": [0.5, 0], "pixelsPerUnit": 50 },
///     { "name": "HubGap", "gapOf": "Hub" }          // the dashed gap of the outline Hub's SVG marks
///   ],
///   "animations": {
///     "Blink": ["EyeOpen", "EyeShut", "EyeOpen"],                      // fps default, looping
///     "Walk": { "frames": ["Walk1", "Walk2"], "fps": 8, "loop": false }
///   }
/// }
/// </code>
/// The folder is read when "folder" is given or when there is no "elements" list; its elements
/// come first, sorted by name. A folder SVG that marks its outline (see <see cref="SvgGapOutline"/>)
/// also gives the element of its gap, its name and "Gap", unless there is one by that name. Faults are logged with the atlas file and the field, and the
/// faulty entry is left out; an SVG that cannot be read leaves an element that draws nothing.
/// </summary>
public static class AtlasParser
{
    public const float DefaultPixelsPerUnit = 100;
    public const float DefaultFrameRate = 12;

    /// <summary>
    /// A draft that stays changeable until Build turns it into an AtlasElement. It is a class, so a
    /// change made through a reference found in the list also shows in the list.
    /// </summary>
    private sealed class ElementEntry
    {
        public required string Name;
        public required string File;
        /// <summary>
        /// Where in the atlas file the entry came from, such as "elements[2]"; messages logged
        /// after the reading stage use it to point at the right place.
        /// </summary>
        public required string Field;
        /// <summary>
        /// Null here means "not given", which GapLike fills from the part and Build from the SVG's
        /// size and the root defaults. A default stored here early would hide those fallbacks.
        /// </summary>
        public Vector2? Size;
        public Vector2? Pivot;
        public float? PixelsPerUnit;
        public string? GapOf;
        public bool DrawnAsGap;
    }

    /// <summary>
    /// Returns null when the text cannot be read, the JSON cannot be parsed or the root is not an
    /// object. Faults deeper in the file still give an atlas.
    /// </summary>
    public static Atlas? Parse(string resourcePath, string file)
    {
        var name = resourcePath + Atlas.Extension;
        if (DataJson.ReadText(name, file) is not { } json || DataJson.Parse(name, json) is not { } doc) return null;
        // The JsonElement values handed down read from this document's memory, so Build has to
        // finish before it is disposed. What the atlas keeps is strings, numbers and vectors taken
        // out of it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error(name, DataJson.Root, $"expected an object, found {DataJson.Found(root)}");
                return null;
            }
            return Build(name, resourcePath, file, root);
        }
    }

    /// <summary>
    /// Does not fail on a bad field: the fault is logged and the value held so far stays.
    /// </summary>
    private static Atlas Build(string name, string resourcePath, string file, JsonElement root)
    {
        var baseDir = Path.GetDirectoryName(file)!;
        string? folder = null;
        var pixelsPerUnit = DefaultPixelsPerUnit;
        var pivot = new Vector2(0.5f, 0.5f);
        var fps = DefaultFrameRate;
        JsonElement? elements = null, animations = null;
        // The root fields are gathered before any is used, so their order in the file does not
        // matter: "fps" written after "animations" still applies to them. "elements" and
        // "animations" are only remembered here.
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "folder":
                    if (p.Value.ValueKind == JsonValueKind.String) folder = p.Value.GetString();
                    else Error(name, "folder", "expected a text");
                    break;
                case "pixelsPerUnit": pixelsPerUnit = ReadPositive(name, "pixelsPerUnit", p.Value) ?? pixelsPerUnit; break;
                case "pivot": pivot = ReadVector2(name, "pivot", p.Value) ?? pivot; break;
                case "fps": fps = ReadPositive(name, "fps", p.Value) ?? fps; break;
                case "elements":
                    if (p.Value.ValueKind == JsonValueKind.Array) elements = p.Value;
                    else Error(name, "elements", "expected an array");
                    break;
                case "animations":
                    if (p.Value.ValueKind == JsonValueKind.Object) animations = p.Value;
                    else Error(name, "animations", "expected an object of animations by name");
                    break;
                default: Error(name, p.Name, "unknown field"); break;
            }
        }

        // Noted before the default is filled in, because a missing folder is a fault only when the
        // file asked for it. Without "folder", the last part of the resource path serves:
        // "props/Lever" gives "Lever".
        var folderGiven = folder is not null;
        folder ??= Path.GetFileName(resourcePath);
        var entries = new List<ElementEntry>();
        // The order of these three calls matters. ReadElements takes what is already in the list
        // for folder entries, and ResolveGaps needs the complete list, as "gapOf" may name an
        // element listed further down.
        if (folderGiven || elements is null) ReadFolder(name, baseDir, folder, folderGiven, entries);
        if (elements is { } list) ReadElements(name, folder, list, entries);
        ResolveGaps(name, baseDir, entries, folderGiven || elements is null);

        var atlas = new Atlas(resourcePath, file);
        foreach (var entry in entries)
        {
            var svgFile = Path.GetFullPath(Path.Combine(baseDir, entry.File));
            if (!SvgSize.TryRead(svgFile, out var svgSize, out var svgError))
                Log.Warning($"{name}: {entry.Field}: {entry.File}: {svgError}; the element draws nothing");
            // An explicit size wins over any scale. Otherwise an SVG of 200 by 170 pixels is 2 by
            // 1.7 units at 100 pixels per unit, and 4 by 3.4 when the entry sets 50.
            var size = entry.Size ?? svgSize / (entry.PixelsPerUnit ?? pixelsPerUnit);
            atlas.AddElement(entry.Name, svgFile, size, entry.Pivot ?? pivot, svgSize, entry.DrawnAsGap);
        }
        // An empty atlas is logged but still returned, so the caller gets an object whose lookups
        // find nothing.
        if (atlas.ElementCount == 0) Error(name, "elements", $"the atlas has no elements (no \"elements\" list and no SVG files in \"{folder}\")");
        if (animations is { } anims) ReadAnimations(name, anims, fps, atlas);
        return atlas;
    }

    /// <summary>
    /// Looks only at the folder itself, not at folders inside it.
    /// </summary>
    private static void ReadFolder(string name, string baseDir, string folder, bool folderGiven, List<ElementEntry> entries)
    {
        var dir = Path.Combine(baseDir, folder);
        if (!Directory.Exists(dir))
        {
            if (folderGiven) Error(name, "folder", $"no folder \"{folder}\" beside the atlas");
            return;
        }
        var files = Directory.GetFiles(dir, "*.svg");
        // The file system promises no order, and the position in this list becomes the element
        // index, so sorting keeps indexes the same between machines. The comparison is ordinal:
        // "Zoo.svg" comes before "apple.svg".
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var svg in files)
        {
            var element = Path.GetFileNameWithoutExtension(svg);
            entries.Add(new ElementEntry { Name = element, File = Path.Combine(folder, element + ".svg"), Field = $"folder ({element}.svg)" });
        }
    }

    private static void ReadElements(string name, string folder, JsonElement list, List<ElementEntry> entries)
    {
        // Entries below this index came from the folder, those from it upward from this list. With
        // three folder files it is 3: a listed name found at 1 adjusts that file's element, a new
        // name is added at 3, and the same new name again is found at 3 and refused.
        var fromFolder = entries.Count;
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            var field = $"elements[{index++}]";
            string? elementName = null;
            if (e.ValueKind == JsonValueKind.String) elementName = e.GetString();
            else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) elementName = n.GetString();
            if (string.IsNullOrEmpty(elementName))
            {
                Error(name, field, "expected a name, or an object with a \"name\"");
                continue;
            }
            var existing = entries.FindIndex(s => s.Name == elementName);
            if (existing >= fromFolder)
            {
                Error(name, field, $"a second element named \"{elementName}\"");
                continue;
            }
            // An entry for a folder file adjusts that element and keeps its place.
            var entry = existing >= 0 ? entries[existing] : new ElementEntry { Name = elementName, File = Path.Combine(folder, elementName + ".svg"), Field = field };
            // Later messages about a folder element that is also listed now point to the list
            // entry.
            entry.Field = field;
            if (e.ValueKind == JsonValueKind.Object) ReadElementFields(name, field, e, entry);
            if (existing < 0) entries.Add(entry);
        }
    }

    /// <summary>
    /// Writes straight into the entry, field by field. A faulty field is logged and leaves the
    /// entry's earlier value, so the element itself survives.
    /// </summary>
    private static void ReadElementFields(string name, string field, JsonElement e, ElementEntry entry)
    {
        foreach (var p in e.EnumerateObject())
        {
            var f = $"{field}.{p.Name}";
            switch (p.Name)
            {
                // Already read by ReadElements; without this case it would be reported as unknown.
                case "name": break;
                case "file":
                    if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } path) entry.File = path;
                    else Error(name, f, "expected a file path relative to the atlas");
                    break;
                case "size":
                    var size = ReadVector2(name, f, p.Value);
                    // A value that is not a pair was already logged by ReadVector2 and arrives as
                    // null, which fails this test and keeps the old size without a second message.
                    if (size is { } s && (s.X <= 0 || s.Y <= 0)) Error(name, f, "expected a width and height above 0");
                    else entry.Size = size ?? entry.Size;
                    break;
                case "pivot": entry.Pivot = ReadVector2(name, f, p.Value) ?? entry.Pivot; break;
                case "pixelsPerUnit": entry.PixelsPerUnit = ReadPositive(name, f, p.Value) ?? entry.PixelsPerUnit; break;
                case "gapOf":
                    if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } of) entry.GapOf = of;
                    else Error(name, f, "expected the name of the element whose outline makes this gap");
                    break;
                default: Error(name, f, "unknown field"); break;
            }
        }
    }

    /// <summary>
    /// Gives each "gapOf" entry its part's file, size and pivot, and adds the gaps of the folder's
    /// SVGs that mark an outline.
    /// </summary>
    private static void ResolveGaps(string name, string baseDir, List<ElementEntry> entries, bool folderRead)
    {
        // Walks a copy, since faulty entries are removed from the list on the way.
        foreach (var entry in entries.Where(e => e.GapOf is not null).ToList())
        {
            var part = entries.Find(e => e.Name == entry.GapOf);
            // A part already turned into a gap is refused, so a gap is not drawn from another gap.
            if (part is null || part.DrawnAsGap)
            {
                Error(name, entry.Field + ".gapOf", $"no element \"{entry.GapOf}\" to draw a gap from");
                entries.Remove(entry);
                continue;
            }
            if (!MarksOutline(baseDir, part.File))
            {
                Error(name, entry.Field + ".gapOf", $"{part.File} marks no outline (an element with id=\"outline\")");
                entries.Remove(entry);
                continue;
            }
            GapLike(entry, part);
        }
        if (!folderRead) return;
        // Again a copy, so gaps added here are not visited themselves. They go to the end and
        // leave earlier indexes alone: an outlined "Hub" at 0 of 2 entries gives "HubGap" at 2.
        // The file is read last, only when the cheaper tests have not ruled the entry out.
        foreach (var part in entries.ToList())
        {
            if (part.DrawnAsGap || entries.Exists(e => e.Name == part.Name + "Gap") || !MarksOutline(baseDir, part.File)) continue;
            var gap = new ElementEntry { Name = part.Name + "Gap", File = part.File, Field = $"{part.Field} (its outline)" };
            GapLike(gap, part);
            entries.Add(gap);
        }
    }

    /// <summary>
    /// The file is replaced outright, while size, pivot and scale set on the gap itself are kept.
    /// Since both then share one SVG, a gap with no settings of its own gets the part's size and
    /// lies exactly over it.
    /// </summary>
    private static void GapLike(ElementEntry gap, ElementEntry part)
    {
        gap.File = part.File;
        gap.DrawnAsGap = true;
        gap.Size ??= part.Size;
        gap.Pivot ??= part.Pivot;
        gap.PixelsPerUnit ??= part.PixelsPerUnit;
    }

    /// <summary>
    /// An unreadable file counts as having no outline: a "gapOf" naming it is dropped with a
    /// message, and no automatic gap is made.
    /// </summary>
    private static bool MarksOutline(string baseDir, string file)
    {
        try { return SvgGapOutline.HasOutline(File.ReadAllText(Path.Combine(baseDir, file))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Accepts the short form, a bare array with the default rate and looping, and the object form.
    /// Needs the atlas filled, as clips store element indexes: with EyeOpen at 0 and EyeShut at 1,
    /// the "Blink" example becomes 0, 1, 0.
    /// </summary>
    private static void ReadAnimations(string name, JsonElement animations, float defaultFps, Atlas atlas)
    {
        foreach (var a in animations.EnumerateObject())
        {
            var field = $"animations.{a.Name}";
            JsonElement? frames = null;
            var fps = defaultFps;
            var loop = true;
            if (a.Value.ValueKind == JsonValueKind.Array) frames = a.Value;
            else if (a.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in a.Value.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "frames": frames = p.Value; break;
                        case "fps": fps = ReadPositive(name, $"{field}.fps", p.Value) ?? fps; break;
                        case "loop":
                            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = p.Value.GetBoolean();
                            else Error(name, $"{field}.loop", "expected true or false");
                            break;
                        default: Error(name, $"{field}.{p.Name}", "unknown field"); break;
                    }
                }
            }
            // Catches both a missing list and one of the wrong kind; the message names "frames"
            // only when that field was there.
            if (frames is not { ValueKind: JsonValueKind.Array } frameList)
            {
                Error(name, frames is null ? field : $"{field}.frames", "expected a list of element names");
                continue;
            }
            var indexes = new List<int>();
            var i = 0;
            foreach (var f in frameList.EnumerateArray())
            {
                // The counter moves on for bad frames too, so the message gives the position in
                // the file. A bad frame is skipped and the rest close up: three names with the
                // middle one unknown make a clip of two frames.
                var frameField = $"{field}.frames[{i++}]";
                var index = f.ValueKind == JsonValueKind.String ? atlas.IndexOf(f.GetString()) : -1;
                if (index >= 0) indexes.Add(index);
                else Error(name, frameField, f.ValueKind == JsonValueKind.String ? $"no element named \"{f.GetString()}\"" : "expected an element name");
            }
            if (indexes.Count == 0)
            {
                Error(name, field, "the animation has no frames");
                continue;
            }
            atlas.AddAnimation(new SpriteAnimationClip(a.Name, [.. indexes], fps, loop));
        }
    }

    /// <summary>
    /// Null tells the caller to keep its current value; the fault is already logged. The kind is
    /// tested first because GetSingle throws on anything but a number.
    /// </summary>
    private static float? ReadPositive(string name, string field, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.GetSingle() > 0) return v.GetSingle();
        Error(name, field, $"expected a number above 0, found {DataJson.Found(v)}");
        return null;
    }

    /// <summary>
    /// Takes exactly two numbers and sets no range, so a pivot may lie outside the picture; the
    /// size case checks for values above 0 itself.
    /// </summary>
    private static Vector2? ReadVector2(string name, string field, JsonElement v)
    {
        if (ValueConverter.TryReadFloats(v, out var f) && f.Length == 2) return new Vector2(f[0], f[1]);
        Error(name, field, $"expected [x, y], found {DataJson.Found(v)}");
        return null;
    }

    private static void Error(string file, string field, string message) => DataJson.Fault(file, field, message);
}
