/*
 * Expand turns one parsed description into a list of root objects, and hands over to ExpandBonus
 * when the description has stages. Both build fixed objects with FromTemplate, walk the piece tree
 * with the recursive AddPiece, and lay out the shelf with LooseParts. The results are tied
 * together only by path strings: a place names its loose part, the loose part names its place and
 * gap, and the win conditions name the places. A change to how a path is built therefore has to be
 * made on both ends. Component turns the field values into JSON at once, so they must be final
 * when it is called.
 */
using System.Numerics;
using System.Text.Json;
using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// Turns an invention's description into the objects its scene is made of, the same ones a scene
/// file written object by object gives: the camera, background, shelf, home button and narrator;
/// "Contraption" with its pieces, each part's place followed by its dashed gap; "Parts" with the
/// loose parts and decoys laid out on the shelf; and the lever, whose win condition is every part
/// in its place.
/// </summary>
public static class InventionExpander
{
    public const string ContraptionName = "Contraption";
    public const string PartsName = "Parts";
    /// <summary>
    /// These names are taken from the lever's own constants, so the objects built here and the
    /// lever's code cannot drift apart.
    /// </summary>
    public const string BonusName = K0714_Lever.BONUS_OBJECT_NAME;
    public const string StageName = K0714_Lever.STAGE_NAME;
    public const string StageItemsName = K0714_Lever.STAGE_ITEMS_NAME;

    /// <summary>The lever's place in the template, and how far right of it the shelf's slots begin.</summary>
    public const float LeverX = -5.6f;
    /// <summary>
    /// Only the staged layout uses this: with the default lever its slots begin at -5.6 + 1.2 =
    /// -4.4. An ordinary invention starts its shelf at ShelfLayout.Left instead.
    /// </summary>
    public const float ShelfAfterLever = 1.2f;
    public const string NarratorScale = "0.013";

    /// <summary>Expands with the atlas of each stage (an ordinary invention has one, its own).</summary>
    public static ObjectFile Expand(InventionDescription d, Func<InventionDescription, Atlas?> atlasOf)
    {
        // This comes before atlasOf is called, so for a staged invention the atlas is asked for
        // once per stage and not for the outer description.
        if (d.Stages.Count > 0) return ExpandBonus(d, atlasOf);
        var atlas = atlasOf(d);
        var roots = new List<ObjectData>
        {
            FromTemplate("Templates/InventionCamera"),
        };
        if (d.Background is { } background)
            roots.Add(Obj("Background", "Background", new Vector3(0, 0, 10), Sprite(d, background)));
        roots.Add(FromTemplate("Templates/Shelf"));
        roots.Add(FromTemplate("Templates/HomeButton"));
        if (d.Narrator) roots.Add(Narrator(d.Explains));
        var contraption = new ObjectData { Name = ContraptionName, DataPath = ContraptionName };
        foreach (var piece in d.Pieces) AddPiece(d, piece, contraption);
        roots.Add(contraption);
        roots.Add(LooseParts(d, atlas, ShelfLayout.Left));
        var lever = FromTemplate("Templates/Lever");
        // The win condition lists the path of each part's place, not of the loose part on the
        // shelf. Every name in Parts must have a place, or PlaceOf gives null and the expansion
        // throws here.
        lever.Components.Add(Component("K0714_Condition", ("needsToBeActive", d.Parts.Select(p => d.PlaceOf(p)!.Path).ToArray())));
        if (d.GoalAt is { } goalAt) lever.Components.Add(Component("K0714_Lever", ("goalAt", goalAt)));
        roots.Add(lever);
        return new ObjectFile(d.File, roots);
    }

    /// <summary>
    /// The bonus invention: its stages side by side under "_Bonus" (which slides to bring the next
    /// into view), each with its own win condition "BonusConditionN" and its loose parts under
    /// "StageItemsN", every picture cut to one clip area, and the lever without a win condition of
    /// its own.
    /// </summary>
    private static ObjectFile ExpandBonus(InventionDescription d, Func<InventionDescription, Atlas?> atlasOf)
    {
        var roots = new List<ObjectData> { FromTemplate("Templates/InventionCamera"), FromTemplate("Templates/Shelf"), FromTemplate("Templates/HomeButton") };
        if (d.Narrator) roots.Add(Narrator());
        var clip = new ObjectData { Name = K0714_Lever.CLIPPING_OBJECT_NAME, DataPath = K0714_Lever.CLIPPING_OBJECT_NAME };
        // The clip object is added as a root even without a ClipArea; only its component is left
        // out then.
        if (d.ClipArea is { } area) clip.Components.Add(Component("ClipArea", ("Size", new[] { area.X, area.Y })));
        roots.Add(clip);
        var bonus = new ObjectData { Name = BonusName, DataPath = BonusName };
        // A stage's slide target is its own position negated: a stage at (20, 0, 0) gives (-20, 0,
        // 0), the offset of the whole bonus object that brings that stage to the origin. Both
        // arrays follow the order of d.Stages, as do the numbered conditions below.
        bonus.Components.Add(Component("BonusData",
            ("stagePos", d.Stages.Select(s => new[] { -s.At.X, -s.At.Y, -s.At.Z }).ToArray()),
            ("stageOutTime", d.Stages.Select(s => s.OutTime).ToArray())));
        for (var i = 0; i < d.Stages.Count; i++)
        {
            // Numbering starts at 0, so the suffix is also the stage's index in stagePos and
            // stageOutTime. All conditions become children of the bonus object ahead of the
            // stages.
            var condition = new ObjectData { Name = K0714_Lever.BONUS_CONDITION_NAME + i, DataPath = $"{BonusName}/{K0714_Lever.BONUS_CONDITION_NAME}{i}" };
            condition.Components.Add(Component("K0714_Condition", ("needsToBeActive", d.Stages[i].Parts.Select(p => d.Stages[i].PlaceOf(p)!.Path).ToArray())));
            bonus.Children.Add(condition);
        }
        foreach (var stage in d.Stages)
        {
            // The object's name is the last segment of the container path: "_Bonus/Boat" gives
            // "Boat". Without a slash LastIndexOf returns -1, the slice starts at 0 and the whole
            // string is kept.
            var name = stage.Container[(stage.Container.LastIndexOf('/') + 1)..];
            var data = new ObjectData { Name = name, DataPath = stage.Container, Position = stage.At };
            foreach (var piece in stage.Pieces) AddPiece(stage, piece, data);
            bonus.Children.Add(data);
        }
        roots.Add(bonus);
        // Only X is used from this fallback, to find where the shelf begins. The lever itself gets
        // d.LeverAt below, which stays null when the description gives no place.
        var leverAt = d.LeverAt ?? new Vector3(LeverX, -4.15f, 0);
        // The loose parts are roots and not children of the bonus object, so they do not move when
        // it slides. Each stage's shelf starts at the same left edge.
        foreach (var stage in d.Stages) roots.Add(LooseParts(stage, atlasOf(stage), leverAt.X + ShelfAfterLever));
        var lever = FromTemplate("Templates/Lever");
        lever.Position = d.LeverAt;
        roots.Add(lever);
        return new ObjectFile(d.File, roots);
    }

    /// <summary>The narrator; an ordinary invention says where he stands to explain (the bonus invention's stages place him themselves).</summary>
    private static ObjectData Narrator(InventionDescription.NarratorSpot? spot = null)
    {
        // Drawn in pixel units at the invention's scale; he places himself beyond the right edge.
        // Presses on the parts look through him: layer 2 is left out of their raycast.
        var narrator = FromTemplate("BrommelParent");
        narrator.Scale = new Vector3(0.013f);
        var brommel = new ObjectData { Name = "Brommel", Layer = 2, DataPath = "BrommelParent/Brommel" };
        if (spot is not null)
        {
            var fields = new List<(string, object?)> { ("explainAt", new[] { spot.At.X, spot.At.Y }), ("explainScale", spot.Scale), ("bubbleOnRight", spot.BubbleOnRight) };
            // Optional spots are added only when given, so the key is absent from the JSON rather
            // than written as null.
            if (spot.BubbleAt is { } bubble) fields.Add(("bubbleAt", new[] { bubble.X, bubble.Y }));
            if (spot.PraiseAt is { } praise) fields.Add(("praiseAt", new[] { praise.X, praise.Y }));
            brommel.Components.Add(Component("Brommel", [.. fields]));
        }
        narrator.Children.Add(brommel);
        return narrator;
    }

    /// <summary>
    /// Adds one piece and, by recursion, its children. The parent's DataPath must already be set,
    /// because each path is the parent's path plus the piece's name.
    /// </summary>
    private static void AddPiece(InventionDescription d, InventionDescription.Piece piece, ObjectData parent)
    {
        var data = new ObjectData { Name = piece.Name, DataPath = parent.DataPath + "/" + piece.Name, Position = piece.At, Scale = piece.Scale };
        if (piece.Turn is { } turn) data.Rotation = new Vector3(0, 0, turn);
        if (piece.HasSprite)
        {
            // A piece may borrow a picture from another invention: its short atlas name "Sailor"
            // becomes "Inventions/Sailor". Otherwise the description's own atlas path is used as
            // it is.
            var sprite = new List<(string, object?)> { ("Atlas", piece.AtlasShort is { } other ? "Inventions/" + other : d.Atlas), ("Element", piece.Element) };
            if (piece.Color is { } color) sprite.Add(("Color", color));
            if (piece.ClippedBy is { } clip) sprite.Add(("Clip", PathOf(d, clip)));
            data.Components.Add(Component("Sprite", [.. sprite]));
        }
        if (piece.ClipArea is { } area) data.Components.Add(Component("ClipArea", ("Size", new[] { area.X, area.Y })));
        if (piece.Condition is { } condition) data.Components.Add(ConditionComponent(d, "K0714_Condition", condition));
        string? otherwise = null;
        foreach (var (clip, when, _) in piece.Plays)
        {
            // The fallback clip has no condition to test, so it gets no component of its own and
            // becomes defaultAnimation below. If several plays are marked this way, the last one
            // wins.
            if (when == PartCondition.Otherwise) { otherwise = ClipPath(d, clip); continue; }
            data.Components.Add(ConditionComponent(d, "K0714_AnimationCondition", when, ("animationClip", ClipPath(d, clip))));
        }
        // A part's place gets this component even with no clips or sounds, since it carries the
        // start state and the link to the loose part.
        if (piece.Plays.Count > 0 || piece.Sounds.Count > 0 || piece.Part is not null || piece.Runs)
        {
            var fields = new List<(string, object?)>();
            if (piece.Part is { } part)
            {
                fields.Add(("enabledOnStart", false));
                // This must equal the DataPath that LooseParts gives the same part, items root
                // plus part name.
                fields.Add(("detachedComponent", d.ItemsRoot + "/" + part));
            }
            if (otherwise is not null) fields.Add(("defaultAnimation", otherwise));
            if (piece.Sounds.Count > 0) fields.Add(("sounds", piece.Sounds.Select(SoundPath).ToArray()));
            data.Components.Add(Component("K0714_InventionComponent", [.. fields]));
        }
        foreach (var child in piece.Children) AddPiece(d, child, data);
        parent.Children.Add(data);
        // The gap is a sibling placed right after the part's place, not its child, so the drop can
        // switch the place on and the gap off independently.
        if (piece.Part is not null) parent.Children.Add(Gap(d, piece, parent));
    }

    /// <summary>The dashed outline at the part's place; it swells with a boing when the run reaches the empty place.</summary>
    private static ObjectData Gap(InventionDescription d, InventionDescription.Piece place, ObjectData parent)
    {
        var name = place.GapObjectName;
        var gap = new ObjectData
        {
            Name = name,
            TemplatePath = "Templates/Gap",
            DataPath = parent.DataPath + "/" + name,
            Position = place.GapAt ?? place.At,
            Scale = place.Scale,
        };
        if (place.Turn is { } turn) gap.Rotation = new Vector3(0, 0, turn);
        gap.Components.Add(Component("Sprite", ("Atlas", d.Atlas), ("Element", place.GapElement ?? name)));
        // Without a swell time the startAtTime field is left out altogether.
        var swell = place.GapSwells is { } t ? new (string, object?)[] { ("startAtTime", t) } : [];
        gap.Components.Add(ConditionComponent(d, "K0714_AnimationCondition", place.GapWhen ?? "", swell));
        return gap;
    }

    /// <summary>
    /// Builds the shelf in two passes: the first makes an entry and a size for each name, the
    /// second applies the positions, since ShelfLayout.Lay takes the whole list at once. The lists
    /// items, entries and spots share one index, so an entry must never be added to one without the
    /// other.
    /// </summary>
    private static ObjectData LooseParts(InventionDescription d, Atlas? atlas, float shelfLeft)
    {
        var parts = new ObjectData { Name = d.ItemsRoot, DataPath = d.ItemsRoot };
        var items = new List<ShelfLayout.Item>();
        var entries = new List<ObjectData>();
        foreach (var name in d.Shelf)
        {
            ObjectData entry;
            string element;
            float? turn = null;
            // A shelf name with a place in the contraption is a real part; any other must be a
            // decoy, and First below throws if it is neither.
            if (d.PlaceOf(name) is { } place)
            {
                element = place.ShelfElement ?? place.Element!;
                turn = place.ShelfTurn;
                entry = new ObjectData { Name = name, TemplatePath = "Templates/Part", DataPath = d.ItemsRoot + "/" + name };
                entry.Components.Add(Component("Sprite", ("Atlas", d.Atlas), ("Element", element)));
                var detached = new List<(string, object?)>
                {
                    ("activateOnDrop", new[] { place.Path }),
                    ("deactivateOnDrop", place.Hides.Select(h => PathOf(d, h)).Prepend(place.GapPath).ToArray()),
                };
                // The piece named here has to be in place first; InventionPlayScript drags parts
                // that have this condition after those without.
                if (place.PlaceWhen is { } placeWhen) detached.Add(("placementCondition", PathOf(d, placeWhen)));
                if (place.RemoveWhen is { } removeWhen) detached.Add(("removalCondition", PathOf(d, removeWhen)));
                if (place.CarriedElement is { } carried) detached.Add(("selectedImageName", carried));
                entry.Components.Add(Component("K0714_DetachedComponent", [.. detached]));
            }
            else
            {
                element = d.Decoys.First(x => x.Name == name).Element;
                entry = new ObjectData { Name = name, TemplatePath = "Templates/Decoy", DataPath = d.ItemsRoot + "/" + name };
                entry.Components.Add(Component("Sprite", ("Atlas", d.Atlas), ("Element", element)));
            }
            var picture = atlas?.GetElement(element);
            // Only a missing element is reported here, because the callback from
            // InventionSceneFormat already reports a missing atlas. In either case the layout
            // falls back to a 1 by 1 picture with its pivot in the middle.
            if (atlas is not null && picture is null) InventionDescriptionParser.Fault(d.File, "shelf", $"\"{name}\": the atlas \"{d.Atlas}\" has no element \"{element}\"");
            items.Add(new ShelfLayout.Item(name, picture?.Size ?? Vector2.One, picture?.Pivot ?? new Vector2(0.5f), turn));
            entries.Add(entry);
        }
        var spots = ShelfLayout.Lay(items, shelfLeft);
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Position = spots[i].Position;
            entries[i].Scale = new Vector3(spots[i].Scale);
            if (spots[i].Turn != 0) entries[i].Rotation = new Vector3(0, 0, spots[i].Turn);
            // The longer side after scaling decides: a 2 by 0.5 picture at scale 0.4 is 0.8 units
            // long. Falling below the fingertip size only logs a warning; the entry is still
            // added.
            var longer = Math.Max(items[i].Size.X, items[i].Size.Y) * spots[i].Scale;
            if (longer < ShelfLayout.Fingertip)
                Log.Warning($"{d.File}: shelf: \"{items[i].Name}\" is only {longer:0.##} units long on the shelf, less than a fingertip ({ShelfLayout.Fingertip}); draw it bigger");
            parts.Children.Add(entries[i]);
        }
        return parts;
    }

    /// <summary>
    /// Splits a condition text into the place paths that must be active and those that must be
    /// inactive. A name without a place resolves to null for PartCondition.Paths, and an empty list
    /// is left out of the fields.
    /// </summary>
    private static ComponentData ConditionComponent(InventionDescription d, string type, string when, params (string, object?)[] more)
    {
        var (active, inactive) = PartCondition.Paths(when, part => d.PlaceOf(part)?.Path);
        var fields = more.ToList();
        if (active.Count > 0) fields.Add(("needsToBeActive", active.ToArray()));
        if (inactive.Count > 0) fields.Add(("needsToBeInactive", inactive.ToArray()));
        return Component(type, [.. fields]);
    }

    /// <summary>
    /// The first piece with the name wins. An unknown name raises no fault and becomes a path
    /// directly under the container, so "Rope" in "_Bonus/Boat" gives "_Bonus/Boat/Rope".
    /// </summary>
    private static string PathOf(InventionDescription d, string pieceName) =>
        d.AllPieces().FirstOrDefault(p => p.Name == pieceName)?.Path ?? d.Container + "/" + pieceName;

    /// <summary>
    /// A slash marks a full path, which is kept; a bare "BoatSails" with the clip folder
    /// "Anim/Sailor" becomes "Anim/Sailor/BoatSails". SoundPath follows the same rule with "sfx/".
    /// </summary>
    private static string ClipPath(InventionDescription d, string clip) => clip.Contains('/') ? clip : d.ClipFolder + "/" + clip;

    private static string SoundPath(string sound) => sound.Contains('/') ? sound : "sfx/" + sound;

    /// <summary>
    /// Each call gives a new object, so callers may add components or children to it. The DataPath
    /// is the same for every template, so a child's path cannot be built from it; Narrator writes
    /// its child's path in full.
    /// </summary>
    private static ObjectData FromTemplate(string path) => new() { TemplatePath = path, DataPath = "Object" };

    private static ObjectData Obj(string name, string path, Vector3 position, ComponentData component)
    {
        var data = new ObjectData { Name = name, DataPath = path, Position = position };
        data.Components.Add(component);
        return data;
    }

    private static ComponentData Sprite(InventionDescription d, string element) => Component("Sprite", ("Atlas", d.Atlas), ("Element", element));

    private static ComponentData Component(string type, params (string Name, object? Value)[] fields)
    {
        // A repeated field name overwrites the earlier value, and a field called "type" would
        // replace the component's type. System.Text.Json skips public fields by default, so a
        // Vector2 would come out as an empty object; coordinates have to arrive as number arrays,
        // as ClipArea's Size does.
        var values = new Dictionary<string, object?> { ["type"] = type };
        foreach (var (name, value) in fields) values[name] = value;
        return new ComponentData(type, JsonSerializer.SerializeToElement(values));
    }
}
