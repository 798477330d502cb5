/*
 * Loads scene and template files written by the tests and checks the objects that come out of
 * them. LoadScene writes the JSON below the harness's asset folder, makes a World on that folder
 * and loads the scene named Test. Probe is the component the files fill in, with a field for each
 * kind of value the binder is tested on. Faults are looked up in the harness log through
 * ErrorsMentioning, while the loaded objects are found through the world. The constructor has to
 * create the Scenes folder first, since LoadScene writes straight into it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Scene and template files: binding, references, template overrides and validation.</summary>
public class DataFileTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly string _root;

    public enum Mood { Calm, Happy }

    public sealed class Plain { public int Count; public string Label = ""; }

    /// <summary>
    /// Scene files refer to this class by its plain name, as "type": "Probe", and to its fields by
    /// their exact names, so renaming either breaks the JSON in the tests. Starting values such as
    /// -1 for _hidden differ from what the files write, so a field that was not bound can be told
    /// apart.
    /// </summary>
    public sealed class Probe : Component
    {
        public int Number;
        public float Speed;
        public string Text = "";
        public Mood Mood;
        public Vector3 Target;
        public Color Tint = Color.White;
        public SceneObject? Other;
        public Probe? Peer;
        public List<SceneObject> Many = [];
        public Plain? Nested;
        /// <summary>
        /// No JSON value binds to a delegate. The field is there for the row that expects an error
        /// for it.
        /// </summary>
        public Action? Callback;
        [SuppressMessage("Style", "IDE0044:Make field readonly", Justification = "The scene binder writes it; a readonly field would not bind.")]
        [SceneData] private int _hidden = -1;
        public int Hidden => _hidden;
        /// <summary>
        /// Static, so it outlives a single test and also collects entries from the others. A test
        /// that reads it must clear it before loading.
        /// </summary>
        public static readonly List<string> CreatedCalls = [];
        /// <summary>
        /// Records the name of the referenced object at the time the hook runs. An entry such as
        /// "A:" would mean that Other was still unresolved.
        /// </summary>
        protected internal override void OnCreated() => CreatedCalls.Add($"{Object.Name}:{Other?.Name}");
    }

    public DataFileTests()
    {
        _root = _game.Assets.Root;
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Template paths are given without extension, as scenes refer to them, and may contain
    /// folders, which are created here. All files are written before the world loads the scene. The
    /// world is made directly and not by the harness, but its errors still arrive in _game.Log.
    /// </summary>
    private World LoadScene(string json, params (string Path, string Json)[] templates)
    {
        File.WriteAllText(Path.Combine(_root, "Scenes", "Test.scene.json"), json);
        foreach (var (path, text) in templates)
        {
            var file = Path.Combine(_root, path + ".template.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow("Test");
        return world;
    }

    private List<string> ErrorsMentioning(string text) => [.. _game.Log.Containing(LogLevel.Error, text)];

    [Fact]
    public void Fields_of_every_kind_bind_and_references_resolve_before_any_hook_runs()
    {
        // A refers to B/Child, which stands later in the file, so references can only be resolved
        // after all the objects exist. "./Child" starts from the object itself, and Peer names an
        // object but receives that object's Probe.
        Probe.CreatedCalls.Clear();
        var world = LoadScene("""
            { "objects": [
              { "name": "A", "position": [1, 2, 3], "components": [ { "type": "Probe", "Number": 4, "Speed": 0.5, "Text": "hi",
                "Mood": "Happy", "Target": [1, 2], "Tint": "#FF000080", "Other": "B/Child", "Peer": "B", "Many": ["A", "B"],
                "Nested": { "Count": 2, "Label": "x" }, "_hidden": 7 } ] },
              { "name": "B", "components": [ { "type": "Probe", "Other": "./Child" } ], "children": [ { "name": "Child" } ] }
            ] }
            """);
        var a = world.Find("A")!.GetComponent<Probe>()!;
        // Target is written with two numbers, and the missing z becomes 0.
        Assert.Equal((4, 0.5f, "hi", Mood.Happy, new Vector3(1, 2, 0)), (a.Number, a.Speed, a.Text, a.Mood, a.Target));
        // The last two hex digits are the alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), a.Tint);
        Assert.Same(world.Find("Child"), a.Other);
        Assert.Same(world.Find("B")!.GetComponent<Probe>(), a.Peer);
        Assert.Equal(["A", "B"], a.Many.Select(o => o.Name));
        Assert.Equal((2, "x"), (a.Nested!.Count, a.Nested.Label));
        Assert.Equal(7, a.Hidden);
        Assert.Equal(new Vector3(1, 2, 3), world.Find("A")!.Position);
        // Both hooks already see their Child, and they run in the order of the file.
        Assert.Equal(["A:Child", "B:Child"], Probe.CreatedCalls);
        Assert.Empty(ErrorsMentioning("Test.scene.json"));
    }

    /// <summary>
    /// Each row has one fault in one component. In the row with Peer, the path "." is valid and
    /// means the object itself, so only the number given for Other is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Probe", "Nmber": 1 }""", "A: Probe.Nmber: unknown field")]
    [InlineData("""{ "type": "Probe", "Number": "one" }""", "A: Probe.Number: expected a whole number, found \"one\"")]
    [InlineData("""{ "type": "Probe", "Mood": "Angry" }""", "A: Probe.Mood: expected one of Calm, Happy")]
    [InlineData("""{ "type": "Probe", "Other": "Nowhere/Else" }""", "A: Probe.Other: broken object path \"Nowhere/Else\"")]
    [InlineData("""{ "type": "Probe", "Peer": "." , "Other": 3 }""", "A: Probe.Other: expected an object path, found 3")]
    [InlineData("""{ "type": "NoSuchThing" }""", "A: components: unknown component \"NoSuchThing\"")]
    [InlineData("""{ "type": "Probe", "Callback": {} }""", "A: Probe.Callback: expected Action, found object")]
    public void A_bad_field_is_one_error_naming_file_object_and_field_and_the_rest_still_loads(string component, string expected)
    {
        // With two dollar signs, double braces mark the inserted text and single ones stay as
        // JSON. Z comes after the faulty object to show that loading goes on.
        var world = LoadScene($$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] }, { "name": "Z" } ] }""");
        var errors = ErrorsMentioning("Scenes/Test.scene.json");
        Assert.Single(errors);
        Assert.Contains(expected, errors[0]);
        Assert.NotNull(world.Find("Z"));
    }

    [Fact]
    public void A_file_that_does_not_parse_is_an_error_and_the_scene_is_empty()
    {
        var world = LoadScene("{ \"objects\": [ { \"name\": \"A\" ");
        Assert.Single(ErrorsMentioning("Test.scene.json: does not parse"));
        // Nothing of the broken text is kept, not even the object A that stands before the break,
        // yet the scene still becomes the active one under its name.
        Assert.Empty(world.ActiveScene.RootObjects);
        Assert.Equal("Test", world.ActiveScene.Name);
    }

    [Fact]
    public void A_template_copy_takes_overrides_and_binds_its_own_references_to_the_copy()
    {
        var world = LoadScene("""
            { "objects": [
              { "name": "Left", "template": "Shared/Thing", "position": [-1, 0, 0] },
              { "name": "Right", "template": "Shared/Thing", "components": [ { "type": "Probe", "Number": 9 } ],
                "children": [ { "name": "Knob", "active": false }, { "name": "Extra" } ] }
            ] }
            """, ("Shared/Thing", """
            { "name": "Thing", "components": [ { "type": "Probe", "Number": 1, "Other": "Thing/Knob" } ], "children": [ { "name": "Knob" } ] }
            """));
        var left = world.Find("Left")!.GetComponent<Probe>()!;
        var right = world.FindByPathSuffix("Right")!.GetComponent<Probe>()!;
        // The template writes the reference as Thing/Knob, but no copy is called Thing. The first
        // name must stand for the root of the copy, so Left points to its own Knob and Right to
        // its own.
        Assert.Equal((1, "Left/Knob"), (left.Number, left.Other!.Path));
        Assert.Equal((9, "Right/Knob"), (right.Number, right.Other!.Path));
        // Knob exists in the template and is changed, while Extra does not and is added. Children
        // are matched by name.
        Assert.False(right.Other.ActiveSelf);
        Assert.NotNull(world.Find("Right/Extra"));
        // The Probe listed for Right changes the one from the template and must not become a
        // second component.
        Assert.Single(right.Object.GetComponents<Probe>());
        Assert.Empty(ErrorsMentioning("json"));
    }

    [Fact]
    public void Overrides_of_a_template_child_and_grandchild_change_their_components_instead_of_adding_copies()
    {
        var world = LoadScene("""
            { "objects": [
              { "name": "Copy", "template": "Shared/Nest",
                "children": [ { "name": "Arm", "components": [ { "type": "Probe", "Number": 5 } ],
                                "children": [ { "name": "Hand", "components": [ { "type": "Probe", "Number": 7 } ] } ] } ] }
            ] }
            """, ("Shared/Nest", """
            { "name": "Nest", "children": [ { "name": "Arm", "components": [ { "type": "Probe", "Number": 1, "Text": "arm" } ],
              "children": [ { "name": "Hand", "components": [ { "type": "Probe", "Number": 2, "Text": "hand" } ] } ] } ] }
            """));
        // Number comes from the scene and Text from the template, so an override replaces single
        // fields and leaves the others. The single child shows that Hand was matched as well, one
        // level further down.
        var arm = world.FindByPathSuffix("Copy/Arm")!;
        Assert.Single(arm.Transform.Children);
        var hand = arm.FindChild("Hand")!;
        Assert.Equal((5, "arm"), (Assert.Single(arm.GetComponents<Probe>()).Number, arm.GetComponent<Probe>()!.Text));
        Assert.Equal((7, "hand"), (Assert.Single(hand.GetComponents<Probe>()).Number, hand.GetComponent<Probe>()!.Text));
        Assert.Empty(ErrorsMentioning("json"));
    }

    [Fact]
    public void A_missing_template_is_an_error_and_the_object_is_skipped()
    {
        // Ghost must not appear as an empty object in place of the missing template.
        var world = LoadScene("""{ "objects": [ { "name": "Ghost", "template": "Nope" }, { "name": "Z" } ] }""");
        Assert.Single(ErrorsMentioning("Ghost: template: missing template \"Nope\""));
        Assert.Null(world.FindByPathSuffix("Ghost"));
        Assert.NotNull(world.Find("Z"));
    }
}
