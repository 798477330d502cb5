/*
 * Checks how InventionSceneFormat turns an invention's short JSON description into a tree of scene
 * objects. The constructor writes a few pictures, an atlas and a beats file into the harness's
 * assets; Expand starts a world on them and runs the format, and Find, Fields and Texts pick
 * single values out of the tree. Expected paths such as Contraption/Arm/CrankOnArm are plain text
 * built from the names in Toy, so renaming a piece there means changing the asserts too. The fault
 * cases hand in their own JSON and read the log instead of the tree.
 */
using System.Numerics;
using System.Text.Json;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>An invention told in puzzle terms: what it expands into, and how its faults are told.</summary>
public sealed class InventionDescriptionTests : IDisposable
{
    /// <summary>
    /// Only a label passed to Expand along with the JSON text; the fault messages are expected to
    /// begin with it.
    /// </summary>
    private const string File = "Scenes/InventionToy.invention.json";

    private readonly GameHarness _game = new();

    public InventionDescriptionTests()
    {
        // Sock is taller than wide and Crank wider than tall, which the shelf test relies on. The
        // beat "arm" is defined from another beat: 0.2 + 1.1 = 1.3 s, the time the gap test
        // expects.
        _game.Assets.Write("Inventions/Toy.atlas.json", """{ "folder": "Toy", "elements": [ { "name": "Arm", "pivot": [0, 0.5] } ] }""")
            .Svg("Inventions/Toy/Background.svg", 2000, 1000)
            .Svg("Inventions/Toy/Crank.svg", 100, 60)
            .Svg("Inventions/Toy/Arm.svg", 200, 40)
            .Svg("Inventions/Toy/Sock.svg", 50, 200)
            .Write("Anim/Toy/beats.json", """{ "crank": 0.2, "arm": "crank+1.1" }""");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The place is called CrankOnArm while the part is Crank, so a path shows which of the two a
    /// field points at. The shelf names the decoy first, so an order taken from "parts" and then
    /// "decoys" would be noticed.
    /// </summary>
    private const string Toy = """
        {
          "invention": "Toy",
          "parts": ["Crank"],
          "decoys": ["Sock"],
          "shelf": ["Sock", "Crank"],
          "pieces": [
            { "name": "Arm", "at": [1, 2, 4], "turn": 30, "plays": { "ArmSwings": "Crank", "ArmWaits": "otherwise" }, "sounds": ["Squeak"],
              "pieces": [
                { "name": "CrankOnArm", "element": "Crank", "at": [2, 0, 0], "part": "Crank", "hides": ["Arm"], "gap": { "swells": "arm" } }
              ] },
            { "name": "Idle", "condition": "!Crank" }
          ]
        }
        """;

    /// <summary>
    /// Only for descriptions that should expand, since the result is taken as not null; the fault
    /// test calls the format itself.
    /// </summary>
    private ObjectFile Expand(string json)
    {
        var world = _game.Start(_game.Assets.Root);
        return new InventionSceneFormat().Expand(world, File, json)!;
    }

    /// <summary>
    /// Walks down by name and takes the first match at each level; a missing name throws and fails
    /// the test. Several roots are named "Object", so those beyond the first must be reached by
    /// index.
    /// </summary>
    private static ObjectData Find(ObjectFile file, string path)
    {
        var parts = path.Split('/');
        var data = file.Roots.First(r => r.Name == parts[0]);
        foreach (var name in parts.Skip(1)) data = data.Children.First(c => c.Name == name);
        return data;
    }

    /// <summary>
    /// Single also fails the test when the component occurs twice on the object.
    /// </summary>
    private static JsonElement Fields(ObjectData data, string type) => data.Components.Single(c => c.TypeName == type).Fields;

    private static string[] Texts(JsonElement e, string field) => [.. e.GetProperty(field).EnumerateArray().Select(x => x.GetString()!)];

    [Fact]
    public void A_part_gives_its_place_its_gap_beside_it_its_loose_part_and_the_lever_s_win_condition()
    {
        var file = Expand(Toy);
        // Root order matters: the lever comes last, and the final assert of this test reaches it
        // as Roots[^1].
        Assert.Equal(["Object", "Background", "Object", "Object", "Object", "Contraption", "Parts", "Object"], file.Roots.Select(r => r.Name));
        Assert.Equal(["Templates/InventionCamera", null, "Templates/Shelf", "Templates/HomeButton", "BrommelParent", null, null, "Templates/Lever"], file.Roots.Select(r => r.TemplatePath));

        var place = Find(file, "Contraption/Arm/CrankOnArm");
        var invention = Fields(place, "K0714_InventionComponent");
        // The place starts switched off; dropping the loose part on it is what shows it.
        Assert.False(invention.GetProperty("enabledOnStart").GetBoolean());
        Assert.Equal("Parts/Crank", invention.GetProperty("detachedComponent").GetString());

        var arm = Find(file, "Contraption/Arm");
        Assert.Equal(["CrankOnArm", "CrankGap"], arm.Children.Select(c => c.Name));
        // The gap is a sibling of the place, not its child, so switching one off leaves the other
        // alone. Both hang under Arm, so equal positions put them on the same spot.
        var gap = arm.Children[1];
        Assert.Equal(("Templates/Gap", place.Position), (gap.TemplatePath, gap.Position));
        Assert.Equal(1.3f, Fields(gap, "K0714_AnimationCondition").GetProperty("startAtTime").GetSingle(), 4);

        var loose = Find(file, "Parts/Crank");
        var detached = Fields(loose, "K0714_DetachedComponent");
        Assert.Equal(["Contraption/Arm/CrankOnArm"], Texts(detached, "activateOnDrop"));
        // The gap is put in this list without being asked for; Arm follows because the place's
        // "hides" names it.
        Assert.Equal(["Contraption/Arm/CrankGap", "Contraption/Arm"], Texts(detached, "deactivateOnDrop"));
        Assert.Equal(["Sock", "Crank"], Find(file, "Parts").Children.Select(c => c.Name));
        Assert.Equal("Templates/Decoy", Find(file, "Parts/Sock").TemplatePath);

        // The condition "Crank" is met by the place being active, not by the loose part.
        Assert.Equal(["Contraption/Arm/CrankOnArm"], Texts(Fields(file.Roots[^1], "K0714_Condition"), "needsToBeActive"));
    }

    [Fact]
    public void Clips_are_tried_in_order_with_otherwise_as_the_default_and_conditions_name_parts()
    {
        var file = Expand(Toy);
        var arm = Find(file, "Contraption/Arm");
        // The entry of "plays" that names a part becomes an animation condition, while "otherwise"
        // becomes the default animation of the invention component.
        Assert.Equal(["Sprite", "K0714_AnimationCondition", "K0714_InventionComponent"], arm.Components.Select(c => c.TypeName));
        var swings = Fields(arm, "K0714_AnimationCondition");
        Assert.Equal("Anim/Toy/ArmSwings", swings.GetProperty("animationClip").GetString());
        Assert.Equal(["Contraption/Arm/CrankOnArm"], Texts(swings, "needsToBeActive"));
        var invention = Fields(arm, "K0714_InventionComponent");
        Assert.Equal("Anim/Toy/ArmWaits", invention.GetProperty("defaultAnimation").GetString());
        Assert.Equal(["sfx/Squeak"], Texts(invention, "sounds"));
        Assert.Equal(new Vector3(0, 0, 30), arm.Rotation);
        var idle = Find(file, "Contraption/Idle");
        // There is no picture called Idle, and the piece gets no Sprite, only its condition. The
        // leading "!" moves the place from needsToBeActive to needsToBeInactive.
        Assert.Equal(["K0714_Condition"], idle.Components.Select(c => c.TypeName));
        Assert.Equal(["Contraption/Arm/CrankOnArm"], Texts(Fields(idle, "K0714_Condition"), "needsToBeInactive"));
    }

    /// <summary>
    /// Each description holds one fault. The expected text gives the path to the field, with a
    /// piece's zero-based index and its name, so the second piece D reads "pieces[1] (D)".
    /// </summary>
    [Theory]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "colour": 1, "pieces": [ { "name": "C", "part": "Crank" } ] }""", "colour: unknown field")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank", "Wheel"], "pieces": [ { "name": "C", "part": "Crank" } ] }""", "parts: \"Wheel\" has no place")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "pieces": [ { "name": "C", "part": "Crank" }, { "name": "D", "plays": { "Go": "Crank Wheel" } } ] }""", "pieces[1] (D).plays.Go: \"Wheel\" is not a part")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "pieces": [ { "name": "C", "part": "Crank", "gap": { "swells": "lnad" } } ] }""", "pieces[0] (C).gap.swells: \"lnad\": no beat \"lnad\" in Anim/Toy/beats.json")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "shelf": ["Crank", "Spoon"], "pieces": [ { "name": "C", "part": "Crank" } ] }""", "shelf: \"Spoon\" is neither a part nor a decoy")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "pieces": [ { "name": "C", "part": "Crank", "hides": ["Teddy"] } ] }""", "pieces[0] (C).hides: no piece is named \"Teddy\"")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "pieces": [ { "name": "C", "part": "Crank" }, { "name": "C" } ] }""", "pieces: 2 pieces are named \"C\"")]
    [InlineData("""{ "invention": "Toy", "parts": ["Crank"], "pieces": [ { "name": "C", "part": "Crank", "turn": "left" } ] }""", "pieces[0] (C).turn: expected a number")]
    [InlineData("""{ "parts": [] }""", "invention: an invention's description needs \"invention\"")]
    public void A_fault_is_one_error_naming_the_file_and_the_field(string json, string expected)
    {
        new InventionSceneFormat().Expand(_game.Start(_game.Assets.Root), File, json);
        // Single counts only errors holding this text: it catches a fault told twice, but not a
        // different error beside it.
        Assert.Single(_game.Log.Containing(LogLevel.Error, $"{File}: {expected}"));
    }

    [Fact]
    public void The_shelf_gives_each_item_an_equal_slot_a_tall_one_lies_on_its_side_and_all_stay_inside_the_shelf()
    {
        var world = _game.Start(_game.Assets.Root);
        var atlas = world.Resources.Load<Atlas>("Inventions/Toy")!;
        var file = Expand(Toy);
        // Divided by two because Toy's shelf holds two items; a third item there would need this
        // changed as well.
        var slot = (ShelfLayout.Right - ShelfLayout.Left) / 2;
        // The index is the item's position in Toy's "shelf" list, counted from the left.
        var items = new[] { ("Sock", "Sock", 0), ("Crank", "Crank", 1) };
        foreach (var (name, element, index) in items)
        {
            var entry = Find(file, "Parts/" + name);
            var picture = atlas.GetElement(element)!;
            var turn = entry.Rotation?.Z ?? 0;
            // A quarter turn swaps the sides, so Sock's 50 by 200 takes up 200 by 50 on the shelf.
            var size = Math.Abs(turn) == 90 ? new Vector2(picture.Size.Y, picture.Size.X) : picture.Size;
            var scale = entry.Scale!.Value.X;
            Assert.Equal(name == "Sock" ? 90 : 0, turn);
            Assert.InRange(scale, 0.01f, ShelfLayout.MaxScale);
            // The picture's box, centred in its slot and inside the shelf's height.
            Assert.InRange(size.X * scale, 0, slot - ShelfLayout.Spacing + 0.001f);
            Assert.InRange(size.Y * scale, 0, ShelfLayout.Height + 0.001f);
            // The middle of the slot: half a slot from the left edge for Sock, one and a half for
            // Crank.
            Assert.Equal(ShelfLayout.Left + slot * (index + 0.5f), entry.Position!.Value.X, 2);
        }
    }
}
