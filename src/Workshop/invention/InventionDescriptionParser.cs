/*
 * Turns the JSON text of an invention into an InventionDescription in one pass, checking as it
 * goes. Parse reads the root fields and the beats, then takes one of two ways: a root with
 * "stages" goes to ReadStages, which builds one description per stage, and any other root is read
 * as a single puzzle. Both ways meet in ReadPuzzle, which reads pieces, parts, decoys and shelf in
 * that order, because each later step checks its names against what the earlier ones stored.
 * Faults are reported through Fault and reading goes on, so a returned description may be
 * incomplete.
 */
using System.Numerics;
using System.Text.Json;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Reads an invention's description (<see cref="InventionDescription"/>). Each fault is one error
/// line naming the file and the field; the faulty entry is left out and the rest still loads.
/// </summary>
public static class InventionDescriptionParser
{
    /// <summary>
    /// Names outside this set are reported but stop nothing. A new root field must be added here as
    /// well as read in Parse, or every description using it gets an "unknown field" line.
    /// </summary>
    private static readonly HashSet<string> RootFields = ["invention", "background", "narrator", "goal", "parts", "decoys", "shelf", "pieces", "stages", "clipArea", "lever"];
    /// <summary>
    /// The narrator, goal, background and lever are missing here because they belong to the whole
    /// scene; a stage that sets one gets an "unknown field" fault.
    /// </summary>
    private static readonly HashSet<string> StageFields = ["atlas", "at", "outTime", "parts", "decoys", "shelf", "pieces"];

    /// <summary>
    /// Null comes back in just two cases: the text gives no JSON document, or the root has no
    /// usable "invention" name. Any other fault costs only its own entry. The resourceRoot is used
    /// solely to find the beats.
    /// </summary>
    public static InventionDescription? Parse(string file, string json, string resourceRoot)
    {
        if (DataJson.Parse(file, json) is not { } doc) return null;
        // Each JsonElement is a view into this document and dies with it, so the description must
        // hold only strings, numbers and vectors copied out, never an element.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object. An
            // empty name is refused too, since the atlas and clip folders are built from it.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("invention", out var shortName) ||
                shortName.ValueKind != JsonValueKind.String || shortName.GetString() is not { Length: > 0 } inventionShort)
            {
                Fault(file, "invention", "an invention's description needs \"invention\": the name of its folders (\"Sailor\")");
                return null;
            }
            // Background has three outcomes: a missing field gives "Background", an explicit null
            // gives no background, and a text gives that text. A value of another kind is reported
            // and also ends as null. The narrator is left out only by a literal false; an object
            // or true keeps him.
            var description = new InventionDescription
            {
                File = file,
                Short = inventionShort,
                Background = root.TryGetProperty("background", out var bg) ? bg.ValueKind == JsonValueKind.Null ? null : Text(file, "background", bg) : "Background",
                Narrator = !root.TryGetProperty("narrator", out var n) || n.ValueKind != JsonValueKind.False,
            };
            foreach (var p in root.EnumerateObject())
                if (!RootFields.Contains(p.Name)) Fault(file, p.Name, "unknown field");
            // Loaded before any piece, because a gap's "swells" may name a beat instead of giving
            // seconds. The folder follows from the short name: "Sailor" looks in "Anim/Sailor".
            var beats = Beats.ForFolder(resourceRoot, description.ClipFolder);
            if (root.TryGetProperty("stages", out var stages))
            {
                // The stages share the beats of the bonus invention, as they share its clip
                // folder.
                ReadStages(file, stages, description, beats);
                if (root.TryGetProperty("clipArea", out var clip) && Vector(file, "clipArea", clip) is { } size) description.ClipArea = new Vector2(size.X, size.Y);
                if (root.TryGetProperty("lever", out var lever)) description.LeverAt = Vector(file, "lever", lever);
                // With stages present the root is finished here: pieces, parts, narrator and goal
                // written at the root itself are not read.
                return description;
            }
            // Must come before ReadGoal, which accepts only names of pieces already in the
            // description.
            ReadPuzzle(file, "", root, description, beats);
            ReadNarrator(file, root, description);
            ReadGoal(file, root, description);
            // The beat is optional; without it GoalAt stays null and nothing is reported.
            if (beats.Times.TryGetValue("goal", out var goalAt)) description.GoalAt = goalAt;
            return description;
        }
    }

    /// <summary>What an invention and a bonus stage both say: pieces, parts, decoys and the shelf.</summary>
    private static void ReadPuzzle(string file, string prefix, JsonElement e, InventionDescription d, Beats beats)
    {
        // Pieces come first because ReadParts looks for each part's place among them. A missing or
        // malformed list is reported, and the steps below then run against no pieces, so each part
        // named there is reported as having no place.
        if (e.TryGetProperty("pieces", out var pieces) && pieces.ValueKind == JsonValueKind.Array)
            ReadPieces(file, pieces, prefix + "pieces", null, d.Pieces, beats, d.Container);
        else Fault(file, prefix + "pieces", "expected an array of the contraption's pieces");
        ReadParts(file, prefix, e, d);
        ReadDecoys(file, prefix, e, d);
        ReadShelf(file, prefix, e, d);
        // Last, because conditions are checked against d.Parts, which holds only the parts
        // ReadParts accepted. A part refused there is therefore reported again wherever a
        // condition names it.
        CheckReferences(d, prefix);
    }

    /// <summary>
    /// Adds each well-formed stage to bonus.Stages as a description of its own, so part, piece and
    /// shelf names need to be unique only within their stage.
    /// </summary>
    private static void ReadStages(string file, JsonElement stages, InventionDescription bonus, Beats beats)
    {
        if (stages.ValueKind != JsonValueKind.Array)
        {
            Fault(file, "stages", "expected an array of stages, left to right");
            return;
        }
        // Counts the positions in the array, not the stages accepted: a faulty entry uses up its
        // number too. The number goes into the container and items names, so the entry at
        // stages[2] is numbered 2 even if stages[1] was left out.
        var index = 0;
        foreach (var e in stages.EnumerateArray())
        {
            var prefix = $"stages[{index}].";
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("atlas", out var atlas) || atlas.ValueKind != JsonValueKind.String || atlas.GetString() is not { Length: > 0 } atlasShort)
            {
                Fault(file, $"stages[{index++}]", "expected a stage with an \"atlas\", parts, decoys, shelf and pieces");
                continue;
            }
            foreach (var p in e.EnumerateObject())
                if (!StageFields.Contains(p.Name)) Fault(file, prefix + p.Name, "unknown field");
            // Short comes from the bonus invention, so clips are found in its folder, while
            // AtlasShort gives the stage its own pictures. A missing "at" or "outTime" silently
            // means zero; a malformed one is reported and also becomes zero.
            var stage = new InventionDescription
            {
                File = file,
                Short = bonus.Short,
                AtlasShort = atlasShort,
                Container = $"{InventionExpander.BonusName}/{InventionExpander.StageName}{index}",
                ItemsRoot = InventionExpander.StageItemsName + index,
                At = e.TryGetProperty("at", out var at) ? Vector(file, prefix + "at", at) ?? default : default,
                OutTime = e.TryGetProperty("outTime", out var o) ? Number(file, prefix + "outTime", o) ?? 0 : 0,
                Background = null,
                Narrator = false,
            };
            ReadPuzzle(file, prefix, e, stage, beats);
            bonus.Stages.Add(stage);
            index++;
        }
    }

    /// <summary>
    /// Reads one level of the tree into the given list. ReadPiece calls back here for nested
    /// pieces, passing the piece as parent and its Children as the list, so the depth is bounded
    /// only by the JSON. The container is handed down unchanged because a piece's path starts from
    /// it.
    /// </summary>
    private static void ReadPieces(string file, JsonElement list, string field, InventionDescription.Piece? parent, List<InventionDescription.Piece> into, Beats beats, string container)
    {
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            // This path grows with the nesting, and the index advances for faulty entries too, so
            // it matches the file. A sailor nested in the fifth piece is reported as "pieces[4]
            // (Boat).pieces[0] (Sailor)".
            var at = $"{field}[{index++}]";
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } pieceName)
            {
                Fault(file, at, "expected a piece with a \"name\"");
                continue;
            }
            // The element starts as the piece's own name, so "element" is needed only where the
            // picture is named differently.
            var piece = new InventionDescription.Piece { Name = pieceName, Field = $"{at} ({pieceName})", Parent = parent, Element = pieceName, Container = container };
            ReadPiece(file, e, piece, beats);
            into.Add(piece);
        }
    }

    /// <summary>
    /// Fills the piece field by field in the order the file gives them. Cases must not rely on
    /// another field having been read; checks that need several fields wait until after the loop.
    /// </summary>
    private static void ReadPiece(string file, JsonElement e, InventionDescription.Piece piece, Beats beats)
    {
        var f = piece.Field;
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{f}.{p.Name}";
            var v = p.Value;
            switch (p.Name)
            {
                // Already read by ReadPieces; the empty case keeps it from being reported as
                // unknown.
                case "name": break;
                case "element":
                    // Null means an object without a picture. A value of the wrong kind is
                    // reported and leaves the piece's name as its element.
                    if (v.ValueKind == JsonValueKind.Null) piece.HasSprite = false;
                    else piece.Element = Text(file, at, v) ?? piece.Element;
                    break;
                case "at": piece.At = Vector(file, at, v); break;
                case "atlas": piece.AtlasShort = Text(file, at, v); break;
                case "turn": piece.Turn = Number(file, at, v); break;
                // A single number scales all three axes alike: 0.5 becomes (0.5, 0.5, 0.5).
                case "scale": piece.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(v.GetSingle()) : Vector(file, at, v); break;
                case "hidden":
                    // "hidden" is stored as a colour, in the same property "color" writes, so when
                    // a piece has both, the one later in the file wins. False changes nothing.
                    if (v.ValueKind == JsonValueKind.True) piece.Color = "#ffffff00";
                    else if (v.ValueKind != JsonValueKind.False) Fault(file, at, "expected true or false");
                    break;
                case "color": piece.Color = Text(file, at, v); break;
                case "clippedBy": piece.ClippedBy = Text(file, at, v); break;
                case "clipArea":
                    // Only width and height are kept. The piece loses its sprite even when the
                    // size is malformed.
                    if (Vector(file, at, v) is { } size) piece.ClipArea = new Vector2(size.X, size.Y);
                    piece.HasSprite = false;
                    break;
                case "condition":
                    // A malformed condition becomes an empty text, not null, because a non-null
                    // Condition is what marks the piece as one.
                    piece.Condition = Text(file, at, v) ?? "";
                    piece.HasSprite = false;
                    break;
                case "plays":
                    if (v.ValueKind != JsonValueKind.Object) { Fault(file, at, "expected { \"Clip\": \"parts it needs\" } in the order they are tried"); break; }
                    // A list keeps the order of the file, which is the order the clips are tried
                    // in. The field path is stored with each clip because its condition is checked
                    // only later, in CheckReferences, once the parts are known.
                    foreach (var clip in v.EnumerateObject())
                        if (Text(file, $"{at}.{clip.Name}", clip.Value) is { } when) piece.Plays.Add((clip.Name, when, $"{at}.{clip.Name}"));
                    break;
                case "sounds":
                    if (v.ValueKind != JsonValueKind.Array) { Fault(file, at, "expected an array of effect names"); break; }
                    foreach (var s in v.EnumerateArray())
                        if (Text(file, at, s) is { } sound) piece.Sounds.Add(sound);
                    break;
                case "runs":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) piece.Runs = v.GetBoolean();
                    else Fault(file, at, "expected true or false");
                    break;
                case "part": piece.Part = Text(file, at, v); break;
                case "shelfElement": piece.ShelfElement = Text(file, at, v); break;
                case "shelfTurn": piece.ShelfTurn = Number(file, at, v); break;
                case "hides":
                    if (v.ValueKind != JsonValueKind.Array) { Fault(file, at, "expected an array of piece names"); break; }
                    foreach (var h in v.EnumerateArray())
                        if (Text(file, at, h) is { } hidden) piece.Hides.Add(hidden);
                    break;
                case "placeWhen": piece.PlaceWhen = Text(file, at, v); break;
                case "removeWhen": piece.RemoveWhen = Text(file, at, v); break;
                case "carriedElement": piece.CarriedElement = Text(file, at, v); break;
                case "gap": ReadGap(file, at, v, piece, beats); break;
                case "pieces":
                    if (v.ValueKind == JsonValueKind.Array) ReadPieces(file, v, $"{f}.pieces", piece, piece.Children, beats, piece.Container);
                    else Fault(file, at, "expected an array of pieces");
                    break;
                default: Fault(file, at, "unknown field"); break;
            }
        }
        // Checked after the loop since "part" may stand after the fields that depend on it. The
        // gap is looked up in the JSON itself because a gap without readable fields leaves no
        // trace in the piece. This only reports; the values stay on the piece.
        if (piece.Part is null && ((piece.ShelfElement ?? piece.PlaceWhen ?? piece.RemoveWhen ?? piece.CarriedElement) is not null || piece.Hides.Count > 0 || e.TryGetProperty("gap", out _)))
            Fault(file, f, "shelfElement, hides, placeWhen, removeWhen and gap belong to a part's place (a piece with \"part\")");
    }

    private static void ReadGap(string file, string field, JsonElement v, InventionDescription.Piece piece, Beats beats)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            Fault(file, field, "expected { \"swells\": beat or seconds, \"when\": \"parts\" }");
            return;
        }
        foreach (var p in v.EnumerateObject())
        {
            var at = $"{field}.{p.Name}";
            switch (p.Name)
            {
                case "name": piece.GapName = Text(file, at, p.Value); break;
                case "element": piece.GapElement = Text(file, at, p.Value); break;
                case "at": piece.GapAt = Vector(file, at, p.Value); break;
                case "when": piece.GapWhen = Text(file, at, p.Value); break;
                case "swells":
                    // Takes a beat's name or plain seconds. Zero is allowed; a negative time is
                    // refused, and GapSwells then stays null. The second message serves when
                    // TryRead supplied no error text of its own.
                    if (beats.TryRead(p.Value, out var t, out var error) && t >= 0) piece.GapSwells = t;
                    else Fault(file, at, error.Length > 0 ? error : "expected seconds, 0 or more");
                    break;
                default: Fault(file, at, "unknown field"); break;
            }
        }
    }

    /// <summary>
    /// Accepts a part only if exactly one piece is its place, so PlaceOf has a single answer for
    /// each name in d.Parts. The order of the file is kept.
    /// </summary>
    private static void ReadParts(string file, string prefix, JsonElement root, InventionDescription d)
    {
        var field = prefix + "parts";
        if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
        {
            Fault(file, field, "expected the missing parts' names, in the order Brommel names them");
            return;
        }
        var places = d.AllPieces().Where(p => p.Part is not null).ToList();
        foreach (var e in parts.EnumerateArray())
        {
            if (Text(file, field, e) is not { } part) continue;
            var count = places.Count(p => p.Part == part);
            if (count != 1) Fault(file, field, count == 0 ? $"\"{part}\" has no place: no piece says \"part\": \"{part}\"" : $"\"{part}\" has {count} places");
            else if (d.Parts.Contains(part)) Fault(file, field, $"\"{part}\" is named twice");
            else d.Parts.Add(part);
        }
        // The check the other way round: places whose part was not accepted above. DistinctBy
        // gives one line per part name, even when several pieces claim it.
        foreach (var place in places.Where(p => !d.Parts.Contains(p.Part!)).DistinctBy(p => p.Part))
            Fault(file, $"{place.Field}.part", $"\"{place.Part}\" is not in \"parts\"");
    }

    /// <summary>
    /// Decoys are optional, so a missing field is no fault. A plain "Sock" stands for both object
    /// and element; the object form allows them to differ, and without "element" it means the same
    /// as the plain text.
    /// </summary>
    private static void ReadDecoys(string file, string prefix, JsonElement root, InventionDescription d)
    {
        if (!root.TryGetProperty("decoys", out var decoys)) return;
        if (decoys.ValueKind != JsonValueKind.Array)
        {
            Fault(file, prefix + "decoys", "expected an array of decoys");
            return;
        }
        foreach (var e in decoys.EnumerateArray())
        {
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name) d.Decoys.Add(new(name, name));
            else if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } objectName)
            {
                if (!e.TryGetProperty("element", out var el)) d.Decoys.Add(new(objectName, objectName));
                else if (el.ValueKind == JsonValueKind.String && el.GetString() is { Length: > 0 } element) d.Decoys.Add(new(objectName, element));
                else Fault(file, prefix + "decoys", $"\"{objectName}\": expected an element name, found {DataJson.Found(el)}");
            }
            else Fault(file, prefix + "decoys", "expected an element name, or { \"name\", \"element\" }");
        }
    }

    private static void ReadShelf(string file, string prefix, JsonElement root, InventionDescription d)
    {
        // Parts first, then decoys: this is the shelf's order when "shelf" is missing or not an
        // array, and the order in which forgotten items are appended.
        var all = d.Parts.Concat(d.Decoys.Select(x => x.Name)).ToList();
        if (root.TryGetProperty("shelf", out var shelf) && shelf.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in shelf.EnumerateArray())
            {
                if (Text(file, prefix + "shelf", e) is not { } name) continue;
                if (!all.Contains(name)) Fault(file, prefix + "shelf", $"\"{name}\" is neither a part nor a decoy");
                else if (d.Shelf.Contains(name)) Fault(file, prefix + "shelf", $"\"{name}\" lies on the shelf twice");
                else d.Shelf.Add(name);
            }
            // Nothing may be left off the shelf, or a part could not be placed. With parts Fan and
            // Crank, decoy Sock and shelf ["Sock"], the result is Sock, Fan, Crank and two faults.
            // The filter runs lazily while the shelf grows, so a name that occurs twice in the
            // list is added once.
            foreach (var missing in all.Where(x => !d.Shelf.Contains(x)))
            {
                Fault(file, prefix + "shelf", $"\"{missing}\" is not on the shelf; it goes at the end");
                d.Shelf.Add(missing);
            }
        }
        else d.Shelf.AddRange(all);
    }

    /// <summary>"narrator": false leaves him out; an object says where he stands while he explains.</summary>
    private static void ReadNarrator(string file, JsonElement root, InventionDescription d)
    {
        // True or a missing field keeps the default spot already set in Explains; false was dealt
        // with in Parse.
        if (!root.TryGetProperty("narrator", out var n) || n.ValueKind is JsonValueKind.False or JsonValueKind.True) return;
        if (n.ValueKind != JsonValueKind.Object)
        {
            Fault(file, "narrator", "expected false, or { \"at\": [x, y] of his feet, \"scale\", \"bubble\": \"left\", \"right\" or [x, y], \"praiseAt\": [x, y] }");
            return;
        }
        // Each field replaces one value of the default, so a faulty or absent field keeps the
        // default's. The record is copied by "with", which leaves the shared Default unchanged.
        var spot = InventionDescription.NarratorSpot.Default;
        foreach (var p in n.EnumerateObject())
        {
            var at = "narrator." + p.Name;
            switch (p.Name)
            {
                case "at":
                    if (Vector(file, at, p.Value) is { } v) spot = spot with { At = new Vector2(v.X, v.Y) };
                    break;
                case "praiseAt":
                    if (Vector(file, at, p.Value) is { } praise) spot = spot with { PraiseAt = new Vector2(praise.X, praise.Y) };
                    break;
                case "scale":
                    if (Number(file, at, p.Value) is { } s && s is > 0.2f and <= 1f) spot = spot with { Scale = s };
                    else Fault(file, at, "expected his size against his full size, from 0.2 to 1");
                    break;
                case "bubble":
                    if (p.Value.ValueKind == JsonValueKind.Array)
                    {
                        // The side follows from the sign of x: [1.5, 2] puts the bubble on the
                        // right, while a negative x or 0 counts as left. A malformed array was
                        // already reported by Vector, hence the break without a second fault.
                        if (Vector(file, at, p.Value) is { } b) spot = spot with { BubbleAt = new Vector2(b.X, b.Y), BubbleOnRight = b.X > 0 };
                        break;
                    }
                    var side = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (side is "left" or "right") spot = spot with { BubbleOnRight = side == "right" };
                    else Fault(file, at, "expected \"left\", \"right\" or [x, y] from his middle");
                    break;
                default: Fault(file, at, "unknown field"); break;
            }
        }
        d.Explains = spot;
    }

    /// <summary>
    /// A name with no matching piece is reported and dropped. Nested pieces count, and upper and
    /// lower case must match.
    /// </summary>
    private static void ReadGoal(string file, JsonElement root, InventionDescription d)
    {
        if (!root.TryGetProperty("goal", out var goal)) return;
        if (goal.ValueKind != JsonValueKind.Array)
        {
            Fault(file, "goal", "expected the names of the pieces the child plays for");
            return;
        }
        foreach (var e in goal.EnumerateArray())
        {
            if (Text(file, "goal", e) is not { } name) continue;
            if (d.AllPieces().Any(p => p.Name == name)) d.Goal.Add(name);
            else Fault(file, "goal", $"no piece is named \"{name}\"");
        }
    }

    /// <summary>Names in conditions must be parts; names in hides, clippedBy, placeWhen and removeWhen must be pieces.</summary>
    private static void CheckReferences(InventionDescription d, string prefix)
    {
        // Counts each name over the whole tree, nested pieces included. Duplicates are only
        // reported and stay in the description, as do the unknown names found below.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in d.AllPieces()) names[p.Name] = names.GetValueOrDefault(p.Name) + 1;
        foreach (var (name, count) in names.Where(x => x.Value > 1))
            Fault(d.File, prefix + "pieces", $"{count} pieces are named \"{name}\"; a name a piece is referred to by must be unique");
        foreach (var p in d.AllPieces())
        {
            // "otherwise" is allowed for clips alone, where it means that no other clip's parts
            // are in place; a condition or a gap has no alternatives to fall back from.
            foreach (var (clip, when, field) in p.Plays) CheckCondition(d, field, when, allowOtherwise: true);
            if (p.Condition is { } c) CheckCondition(d, $"{p.Field}.condition", c, allowOtherwise: false);
            if (p.GapWhen is { } g) CheckCondition(d, $"{p.Field}.gap.when", g, allowOtherwise: false);
            foreach (var (field, name) in new[] { ("clippedBy", p.ClippedBy), ("placeWhen", p.PlaceWhen), ("removeWhen", p.RemoveWhen) }.Concat(p.Hides.Select(h => ("hides", (string?)h))))
                if (name is not null && !names.ContainsKey(name)) Fault(d.File, $"{p.Field}.{field}", $"no piece is named \"{name}\"");
        }
    }

    /// <summary>
    /// A leading "!" is stripped before the lookup, so "!Fan" is valid exactly when Fan is a part.
    /// "otherwise" counts only when it is the entire text.
    /// </summary>
    private static void CheckCondition(InventionDescription d, string field, string when, bool allowOtherwise)
    {
        if (allowOtherwise && when == PartCondition.Otherwise) return;
        foreach (var word in PartCondition.Words(when))
            if (!d.Parts.Contains(word.TrimStart('!'))) Fault(d.File, field, $"\"{word.TrimStart('!')}\" is not a part (the parts are {string.Join(", ", d.Parts)})");
    }

    /// <summary>
    /// Null tells the caller that the fault is already reported, so callers skip the entry or use a
    /// fallback without reporting again. An empty text passes; names that must not be empty are
    /// tested where they are read. Number and Vector follow the same rule.
    /// </summary>
    private static string? Text(string file, string field, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Fault(file, field, "expected a text");
        return null;
    }

    private static float? Number(string file, string field, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        Fault(file, field, "expected a number");
        return null;
    }

    private static Vector3? Vector(string file, string field, JsonElement v)
    {
        // Two numbers get a z of 0, so [5.5, -3.25] becomes (5.5, -3.25, 0); callers that want a
        // flat size or point drop z again. One number, or more than three, is a fault.
        if (ValueConverter.TryReadFloats(v, out var f) && f.Length is 2 or 3) return new Vector3(f[0], f[1], f.Length == 3 ? f[2] : 0);
        Fault(file, field, "expected [x, y] or [x, y, z]");
        return null;
    }

    internal static void Fault(string file, string field, string message) => DataJson.Fault(file, field, message);
}
