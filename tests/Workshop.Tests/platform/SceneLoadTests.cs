/*
 * Checks when a scene takes over from the one running, which objects live through the change, and
 * in what order component hooks run. The constructor writes three small scene files into the
 * harness's asset folder, and the tests make worlds of their own on that folder, load by name and
 * step frame by frame. Witness is made by the loader from scene Three and records its hooks in a
 * shared static list, which the test compares after every step.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

public class SceneLoadTests : IDisposable
{
    /// <summary>Writes down its hooks, and what it finds of the scenes when it wakes.</summary>
    private sealed class Witness : Component, IFrameUpdate
    {
        /// <summary>
        /// Static because the loader makes the Witness from its type name in the scene file, so the
        /// test holds no instance to ask. The list outlives a test, so whoever reads it must clear
        /// it first.
        /// </summary>
        public static readonly List<string> Calls = [];
        public Witness() => Calls.Add("made");
        protected internal override void OnCreated() =>
            Calls.Add($"created: Last {(World.Find("Last") is null ? "missing" : "there")}, OneRoot {(World.Find("OneRoot") is null ? "gone" : "there")}");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        public void OnFrame(float dt) => Calls.Add("frame");
    }

    private readonly GameHarness _game = new();
    private readonly string _root;

    public SceneLoadTests()
    {
        _root = _game.Assets.Root;
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay as written. Scene One thus holds one object named OneRoot.
        foreach (var name in new[] { "One", "Two" })
            File.WriteAllText(Path.Combine(_root, "Scenes", name + ".scene.json"), $$"""{ "objects": [ { "name": "{{name}}Root" } ] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Three.scene.json"), """
            { "objects": [ { "name": "First", "components": [ { "type": "Witness" } ] }, { "name": "Last" } ] }
            """);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow("One");
        var kept = world.CreateObject("Keeper");
        world.KeepAcrossLoads(kept);
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        // Load only asks for the change: One is still active until the step below ends. LoadNow
        // above switches at once.
        world.Scenes.Load("Two");
        Assert.Equal("One", world.ActiveScene.Name);
        world.Step(GameTime.FixedStep);

        Assert.Equal("Two", world.ActiveScene.Name);
        Assert.Equal(["Two"], loaded);
        Assert.Null(world.Find("OneRoot"));
        Assert.NotNull(world.Find("TwoRoot"));
        Assert.Same(kept, world.Find("Keeper"));
    }

    [Fact]
    public void A_background_load_waits_at_nine_tenths_until_activation_is_allowed()
    {
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow("One");
        var op = world.Scenes.LoadInBackground("Two");
        op.AllowSceneActivation = false;
        // Five steps are more than the load needs, so progress stuck at 0.9 shows that it is held
        // by the flag and not still working.
        for (var i = 0; i < 5; i++) world.Step(GameTime.FixedStep);
        Assert.Equal((0.9f, false, "One"), (op.Progress, op.IsDone, world.ActiveScene.Name));

        op.AllowSceneActivation = true;
        // Allowing activation does not switch within this step; the scene takes over in the one
        // after, so both states are checked.
        world.Step(GameTime.FixedStep);
        Assert.Equal((0.9f, false, "One"), (op.Progress, op.IsDone, world.ActiveScene.Name));
        world.Step(GameTime.FixedStep);
        Assert.Equal((1f, true, "Two"), (op.Progress, op.IsDone, world.ActiveScene.Name));
    }

    [Fact]
    public void A_background_load_builds_its_objects_unseen_in_one_frame_and_wakes_them_all_in_the_next()
    {
        Witness.Calls.Clear();
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow("One");
        var op = world.Scenes.LoadInBackground("Three");

        world.Step(GameTime.FixedStep);
        // Built, but no hook ran, and the scene running still sees only itself.
        Assert.Equal(["made"], Witness.Calls);
        Assert.Equal(("One", false), (world.ActiveScene.Name, op.IsDone));
        Assert.NotNull(world.Find("OneRoot"));
        // The new objects exist by now, yet lookups by path and by type, even with inactive ones
        // included, must not reach them before the takeover.
        Assert.Null(world.FindByPathSuffix("First"));
        Assert.Empty(world.FindObjectsOfType<Witness>(includeInactive: true));

        world.Step(GameTime.FixedStep);
        // Took over: every object made and the old scene gone before the first hook.
        Assert.Equal(("Three", true), (world.ActiveScene.Name, op.IsDone));
        Assert.Equal(["made", "created: Last there, OneRoot gone", "enabled"], Witness.Calls);

        // Its first frame is as after any load.
        world.Step(GameTime.FixedStep);
        Assert.Equal(["made", "created: Last there, OneRoot gone", "enabled", "first", "frame"], Witness.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../One")]
    public void An_unknown_or_escaping_scene_name_loads_an_empty_scene_with_an_error(string name)
    {
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow(name);
        Assert.Empty(world.ActiveScene.RootObjects);
        // The harness's log also catches what this separately made world reports; exactly one
        // error must mention the name.
        Assert.Single(_game.Log.Containing(LogLevel.Error, name));
    }
}
