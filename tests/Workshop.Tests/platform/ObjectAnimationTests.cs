/*
 * Tests animation clips from their JSON files through to the poses, events and errors they
 * produce. WriteClip puts a file in the harness's asset folder, NewPlayer loads it into an
 * ObjectAnimation beside a Recorder, and Run steps the world in fixed frames. Events land on the
 * Recorder's methods, which note the frame number, so both order and timing can be compared as
 * text. Pose tests use Sample or stepping and then read transforms and FakeSprite. Loading and
 * playing faults are read from the harness's log.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Animation clip files, their keyframes and events, and the player that runs them.</summary>
public class ObjectAnimationTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly string _root;

    /// <summary>Offers operations of each argument kind and records the calls with the frame they came in.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        private string At => $"@{World.Time.FrameCount}";
        public void PlaySound(int index) => Calls.Add($"PlaySound {index} {At}");
        public void FadeOutSound(string text) => Calls.Add($"FadeOutSound {text} {At}");
        public void SetLevel(float level) => Calls.Add($"SetLevel {level} {At}");
        /// <summary>
        /// Private on purpose for the tests: an event must reach it all the same.
        /// </summary>
        private void Ping() => Calls.Add($"Ping {At}");
        /// <summary>
        /// Starts the clip again from inside its own event, while the player is still working
        /// through that frame's events.
        /// </summary>
        public void Restart() { Calls.Add($"Restart {At}"); GetComponent<ObjectAnimation>()!.Play("Once"); }
    }

    /// <summary>
    /// Receives the sprite and alpha tracks through its two interfaces. Switches counts calls
    /// rather than changes, so setting the same element again shows up.
    /// </summary>
    private sealed class FakeSprite : Component, ISpriteElement, IColorable
    {
        public string Element = "";
        public int Switches;
        public Color Color { get; set; } = Color.White;
        public void SetElement(string name) { Element = name; Switches++; }
    }

    public ObjectAnimationTests()
    {
        _root = _game.Assets.Root;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The path is relative to the asset root and has no extension, the same form that
    /// Resources.Load takes.
    /// </summary>
    private void WriteClip(string path, string json)
    {
        var file = Path.Combine(_root, path + ObjectAnimationClip.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>
    /// Copies the log as it stands, so call it after the steps whose errors are wanted.
    /// </summary>
    private List<string> Errors() => [.. _game.Log.At(LogLevel.Error)];

    /// <summary>
    /// The Recorder sits on the player's own object, where events look for their operations. A clip
    /// loaded from "anims/Once" is then played by its last path part, "Once".
    /// </summary>
    private (World World, ObjectAnimation Player, Recorder Recorder) NewPlayer(params string[] clipPaths)
    {
        var world = new World(assetRoot: _root);
        var obj = world.CreateObject("Machine");
        var recorder = obj.AddComponent<Recorder>();
        var player = obj.AddComponent<ObjectAnimation>();
        foreach (var path in clipPaths) player.AddClip(world.Resources.Load<ObjectAnimationClip>(path)!);
        return (world, player, recorder);
    }

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(GameTime.FixedStep);
    }

    [Fact]
    public void Events_fire_once_at_their_times_from_the_start_to_the_end_and_the_clip_then_stops()
    {
        // Events are listed out of order to show that time decides. The two at 0.5 s keep their
        // order from the file.
        WriteClip("anims/Once", """
            { "length": 1, "events": [[1, "Ping"], [0, "PlaySound", 2], [0.5, "FadeOutSound", "1|0|0.5"], [0.5, "SetLevel", 3]] }
            """);
        var (world, player, recorder) = NewPlayer("anims/Once");
        player.Play("Once");
        // 59 frames are 59/60 s, just short of the end. The 30 that follow run well past it, which
        // shows that the end event fires once.
        Run(world, 59);
        Assert.True(player.IsPlaying("Once"));
        Run(world, 30);
        // Frame n ends 1/60 s times n into the clip: 0.5 s is frame 30, the end frame 60.
        Assert.Equal(["PlaySound 2 @1", "FadeOutSound 1|0|0.5 @30", "SetLevel 3 @30", "Ping @60"], recorder.Calls);
        Assert.False(player.IsPlaying());
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_looping_clip_fires_its_events_again_on_every_pass_and_its_start_event_on_the_wrap()
    {
        WriteClip("anims/Spin", """{ "length": 0.5, "loop": true, "events": [[0, "PlaySound", 0], [0.25, "PlaySound", 1], [0.5, "PlaySound", 2]] }""");
        var (world, player, recorder) = NewPlayer("anims/Spin");
        player.Play("Spin");
        Run(world, 75);
        // At frame 30 the pass ends and the next begins, so the end event comes first and the
        // start event follows in the same frame.
        Assert.Equal(["PlaySound 0 @1", "PlaySound 1 @15", "PlaySound 2 @30", "PlaySound 0 @30", "PlaySound 1 @45",
            "PlaySound 2 @60", "PlaySound 0 @60", "PlaySound 1 @75"], recorder.Calls);
        Assert.True(player.IsPlaying("Spin"));
    }

    [Fact]
    public void Playing_a_clip_again_fires_its_events_again_and_a_sequence_can_wait_for_the_end()
    {
        WriteClip("anims/Once", """{ "length": 0.5, "events": [[0, "PlaySound", 0], [0.5, "Ping"]] }""");
        var (world, player, recorder) = NewPlayer("anims/Once");
        var log = new List<string>();
        IEnumerator<Wait> Twice()
        {
            player.Play("Once");
            yield return player.WaitForEnd();
            log.Add($"first done @{world.Time.FrameCount}");
            // Runs in frame 30 after the clips have moved, so the new pass first advances in frame
            // 31. Its start event falls there and its end in frame 60, 30 frames after this call.
            player.Play("Once");
            yield return player.WaitForEnd();
            log.Add($"second done @{world.Time.FrameCount}");
        }
        recorder.StartSequence(Twice());
        Run(world, 100);
        // Clips move before sequences resume, so the waiting sequence sees the end in the end frame.
        Assert.Equal(["PlaySound 0 @1", "Ping @30", "PlaySound 0 @31", "Ping @60"], recorder.Calls);
        Assert.Equal(["first done @30", "second done @60"], log);
    }

    [Fact]
    public void An_event_that_restarts_its_clip_stops_the_rest_of_the_pass()
    {
        // Ping shares the time 0.5 and comes second, so it would fire in the same frame if the
        // restart did not cut the pass short.
        WriteClip("anims/Once", """{ "length": 1, "events": [[0.5, "Restart"], [0.5, "Ping"]] }""");
        var (world, player, recorder) = NewPlayer("anims/Once");
        player.Play("Once");
        Run(world, 40);
        Assert.Equal(["Restart @30"], recorder.Calls);
        // The restart happens in frame 30 and puts the time back to 0; frames 31 to 40 then add
        // ten sixtieths.
        Assert.Equal(10 / 60f, player.Time, 4);
    }

    [Fact]
    public void An_event_no_component_offers_is_one_error_naming_the_clip_time_and_operation()
    {
        // PlaySound exists but takes an int, so a string argument counts as no match. The clip
        // loops four times in 60 frames, yet each bad event may be reported only once.
        WriteClip("anims/Broken", """{ "length": 0.25, "loop": true, "events": [[0.1, "PlaySound", "loud"], [0.2, "Vanish"]] }""");
        var (world, player, _) = NewPlayer("anims/Broken");
        player.Play("Broken");
        Run(world, 60);
        var errors = Errors();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("anims/Broken.anim.json") && e.Contains("at 0.1s") && e.Contains("PlaySound(\"loud\")") && e.Contains("taking a string"));
        Assert.Contains(errors, e => e.Contains("anims/Broken.anim.json") && e.Contains("at 0.2s") && e.Contains("Vanish"));
    }

    /// <summary>
    /// A key's ease governs the stretch that leaves it. At 2.5 s, x runs from 20 to 30 with 0.5
    /// squared, giving 20 + 0.25 * 10 = 22.5. Rotation turns 180 degrees a second, so 3.5 s gives
    /// 630, read back as 270. Before the first key a track holds that key's value, and after the
    /// last key it holds the last.
    /// </summary>
    public static TheoryData<float, Vector3, float, float, float, string, bool> Poses => new()
    {
        // time, own position, own rotation z, own alpha, hand x, hand sprite, hand active
        { 0f, new(0, 0, -5), 0, 0, 5, "Open", true },
        { 0.5f, new(5, 2, -5), 90, 0.25f, 5, "Open", true },      // linear halfway; hand before its first key
        { 2.5f, new(22.5f, 4, -5), 90, 1, 6.5f, "Shut", true },   // easeInQuad halfway is a quarter; 450 degrees
        { 3.5f, new(30, 4, -5), 270, 1, 7, "Shut", false },       // a stepped key holds
        { 4f, new(0, 0, -5), 0, 1, 7, "Shut", false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Keys_blend_linearly_by_default_follow_their_ease_and_step_when_asked(
        float time, Vector3 position, float rotation, float alpha, float handX, string sprite, bool active)
    {
        WriteClip("anims/Wave", """
            { "tracks": {
                "": { "position": [[0, [0, 0]], [1, [10, 4]], [2, [20, 4], "easeInQuad"], [3, [30, 4], "step"], [4, [0, 0]]],
                      "rotation": [[0, 0], [4, 720]],
                      "alpha": [[0, 0], [2, 1]] },
                "Arm/Hand": { "x": [[1, 5], [3, 7]], "sprite": [[0, "Open"], [2, "Shut"]], "active": [[0, true], [3, false]] } } }
            """);
        var (world, player, _) = NewPlayer("anims/Wave");
        // The position keys hold only x and y, so z must stay at -5 while the two ones are
        // overwritten.
        player.Transform.LocalPosition = new Vector3(1, 1, -5);
        var own = player.Object.AddComponent<FakeSprite>();
        // Builds the Arm/Hand chain below the player, since track paths are resolved from the
        // player's object.
        var hand = world.CreateObject("Hand", world.CreateObject("Arm", player.Transform).Transform);
        var handSprite = hand.AddComponent<FakeSprite>();
        // The file gives no length, so it is taken from the latest key, at 4 s.
        Assert.Equal(4f, player.GetClipLength("Wave"));
        // Sample poses the objects at once, with no Play and no step.
        player.Sample("Wave", time);
        // Compared by distance because blended floats need a tolerance.
        Assert.True(Vector3.Distance(position, player.Transform.LocalPosition) < 1e-4f, $"position {player.Transform.LocalPosition}");
        Assert.Equal(rotation, player.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(alpha, own.Color.A, 4);
        Assert.Equal(handX, hand.Transform.LocalPosition.X, 4);
        Assert.Equal((sprite, active), (handSprite.Element, hand.ActiveSelf));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_held_sprite_key_is_set_once_not_every_frame()
    {
        WriteClip("anims/Blink", """{ "length": 1, "tracks": { "": { "sprite": [[0, "Open"], [0.5, "Shut"]] } } }""");
        var (world, player, _) = NewPlayer("anims/Blink");
        var sprite = player.Object.AddComponent<FakeSprite>();
        player.Play("Blink");
        Run(world, 70);
        // Two calls in 70 frames: "Open" at the start and "Shut" at 0.5 s. Setting it in each
        // frame would count far more.
        Assert.Equal(("Shut", 2), (sprite.Element, sprite.Switches));
    }

    [Fact]
    public void One_loaded_clip_is_shared_while_each_player_keeps_its_own_time_and_speed()
    {
        WriteClip("anims/Slide", """{ "tracks": { "": { "x": [[0, 0], [1, 10]] } } }""");
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Test.scene.json"), """
            { "objects": [
              { "name": "A", "components": [ { "type": "ObjectAnimation", "Clips": ["anims/Slide"], "PlayAutomatically": true } ] },
              { "name": "B", "components": [ { "type": "ObjectAnimation", "Clips": ["anims/Slide"], "Speed": 2 } ] } ] }
            """);
        var world = new World(assetRoot: _root);
        world.Scenes.LoadNow("Test");
        var a = world.Find("A")!.GetComponent<ObjectAnimation>()!;
        var b = world.Find("B")!.GetComponent<ObjectAnimation>()!;
        // Both players hold the same clip instance, so playback state has to live in the player.
        Assert.Same(a["Slide"], b["Slide"]);
        // PlayAutomatically takes effect during the load, before any step.
        Assert.True(a.IsPlaying("Slide"));
        Assert.False(b.IsPlaying());
        Run(world, 15);
        b.Play("Slide");
        Run(world, 15);
        // A has run 30 frames at speed 1 and B 15 frames at speed 2. Both are 0.5 s into a slide
        // from 0 to 10, hence 5.
        Assert.Equal(5f, a.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, b.Transform.LocalPosition.X, 3);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_missing_child_or_clip_is_one_error_and_the_rest_still_plays()
    {
        WriteClip("anims/Arms", """{ "tracks": { "Arm": { "x": [[0, 0], [1, 1]] }, "": { "y": [[0, 0], [1, 2]] } } }""");
        var (world, player, _) = NewPlayer("anims/Arms");
        // An unknown name makes Play return false and log an error; it does not throw.
        Assert.False(player.Play("Legs"));
        player.Play("Arms");
        Run(world, 70);
        // The clip ends at frame 60 and ten more follow, so this also shows that the last pose
        // stays in place.
        Assert.Equal(2f, player.Transform.LocalPosition.Y, 4);
        var errors = Errors();
        // One error for "Legs" and one for the missing child, although the Arm track went
        // unresolved for the whole clip.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("Machine: ObjectAnimation has no clip \"Legs\""));
        Assert.Contains(errors, e => e.Contains("anims/Arms.anim.json: tracks[\"Arm\"]: Machine has no child \"Arm\""));
    }

    /// <summary>
    /// Each case holds a single fault, and the expected text gives its place down to the key or
    /// event index, counted from 0. The misspelt names are deliberate.
    /// </summary>
    [Theory]
    [InlineData("""{ "tracks": { "": { "positon": [[0, [1, 1]]] } } }""", "tracks[\"\"].positon: unknown property")]
    [InlineData("""{ "tracks": { "": { "alpha": [[0, "half"]] } } }""", "tracks[\"\"].alpha[0]: expected a number")]
    [InlineData("""{ "tracks": { "": { "alpha": [[1, 0], [0.5, 1]] } } }""", "tracks[\"\"].alpha[1]: time 0.5")]
    [InlineData("""{ "tracks": { "": { "x": [[0, 1, "easeSideways"]] } } }""", "tracks[\"\"].x[0]: unknown shape")]
    [InlineData("""{ "tracks": { "": { "active": [[0, true, "easeOutBack"]] } } }""", "tracks[\"\"].active[0]: these keys always step")]
    [InlineData("""{ "tracks": { "Lid": 4 } }""", "tracks[\"Lid\"]: expected an object")]
    [InlineData("""{ "events": [[0.5]] }""", "events[0]: expected [time")]
    [InlineData("""{ "events": [[0.5, "Go", true]] }""", "events[0]: the argument")]
    [InlineData("""{ "length": 1, "events": [[2, "Go"]] }""", "events: Go() at 2s lies after the clip's end")]
    [InlineData("""{ "length": -1 }""", "length: expected seconds")]
    [InlineData("""{ "loop": "yes" }""", "loop: expected true or false")]
    [InlineData("""{ "lenght": 2 }""", "lenght: unknown field")]
    public void A_faulty_entry_is_one_error_naming_the_file_and_field_and_only_it_is_skipped(string json, string expected)
    {
        // Every case also carries a good track, which must survive.
        var clipJson = JsonNode.Parse(json)!.AsObject();
        // Cases about events or top-level fields have no tracks object and need one. The others
        // keep theirs, so the good track sits beside the faulty one.
        if (clipJson["tracks"] is not JsonObject) clipJson["tracks"] = new JsonObject();
        // A bare number in place of a key list is valid too. No player is made, so a child named
        // "Good" is not needed.
        clipJson["tracks"]!["Good"] = new JsonObject { ["y"] = 3 };
        var withGood = clipJson.ToJsonString();
        WriteClip("anims/Bad", withGood);
        var world = new World(assetRoot: _root);
        var clip = world.Resources.Load<ObjectAnimationClip>("anims/Bad");
        Assert.NotNull(clip);
        Assert.Contains(clip.Tracks, t => t.Path == "Good");
        // Single also proves that the good track caused no error and that the fault was not
        // reported twice.
        var error = Assert.Single(Errors());
        Assert.StartsWith("anims/Bad.anim.json: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_clip_file_that_does_not_parse_loads_as_nothing_with_one_error()
    {
        // Cut off in the middle of a key. Unlike a faulty entry, this loses the whole clip, so
        // Load returns null.
        WriteClip("anims/Torn", """{ "tracks": { "": { "x": [[0, 1] """);
        var world = new World(assetRoot: _root);
        Assert.Null(world.Resources.Load<ObjectAnimationClip>("anims/Torn"));
        Assert.StartsWith("anims/Torn.anim.json: does not parse", Assert.Single(Errors()));
    }
}
