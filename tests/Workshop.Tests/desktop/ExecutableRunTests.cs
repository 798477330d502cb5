/*
 * Plays complete sessions through GameRunner.Run and judges them by exit code, log lines and the
 * files they leave behind. Run adds the test's own data directory, and RunScript writes a script
 * there and starts it headless at full speed. The nested components are placed in scenes by their
 * type name and report input, stored values or a deliberate failure, which Lines then picks out of
 * the log. One test starts the built program as a separate process, to see the exit code and error
 * stream a caller would get.
 */
using System.Diagnostics;
using System.Text.Json;
using Workshop.Desktop;
using Workshop.Platform;
using Workshop.Tests.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Desktop;

/// <summary>Whole sessions of the executable, run in this process on the test fixtures' scenes.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class ExecutableRunTests : IDisposable
{
    /// <summary>
    /// The fixtures lie beside the test binaries, so the path does not depend on the directory the
    /// tests are started from.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "fixtures", "assets");
    private readonly GameHarness _game = new();
    private readonly string _dir;

    /// <summary>Reports what it sees of the input, and the things a dump must show.</summary>
    public sealed class PointerProbe : Component, IFrameUpdate
    {
        /// <summary>
        /// Filled from the scene file. It starts each log line, which is how the tests find the
        /// probe's lines with "probe:".
        /// </summary>
        public string Label = "";
        /// <summary>
        /// This and the next two fields are not used by the probe itself. They give the scene dump
        /// one reference to an object, one to an asset and one array to write out.
        /// </summary>
        public SceneObject? Watched;
        public TextAsset? Notes;
        public float[] Weights = [0.5f, 2];

        public void OnFrame(float deltaTime)
        {
            var input = World.Input;
            var p = input.MousePosition;
            // Down and up are asked before held, because a button also counts as held in the frame
            // it goes down. The order gives at most one mouse line a frame, which the drag test
            // relies on when it counts them.
            if (input.GetMouseButtonDown(MouseButton.Left)) Log.Info($"{Label}: down {p.X:0.#} {p.Y:0.#}");
            else if (input.GetMouseButtonUp(MouseButton.Left)) Log.Info($"{Label}: up {p.X:0.#} {p.Y:0.#}");
            else if (input.GetMouseButton(MouseButton.Left)) Log.Info($"{Label}: held {p.X:0.#} {p.Y:0.#}");
            if (input.GetKeyDown(Key.Escape)) Log.Info($"{Label}: escape down");
            if (input.GetKeyUp(Key.Escape)) Log.Info($"{Label}: escape up");
            if (input.TypedText.Length > 0) Log.Info($"{Label}: typed {input.TypedText}");
        }
    }

    /// <summary>Throws out of the frame-drawn notification, which nothing but the main loop catches.</summary>
    public sealed class FailsAfterDrawing : Component
    {
        /// <summary>
        /// Subscribing at creation and unsubscribing at destruction keeps the world from calling a
        /// component that is gone.
        /// </summary>
        protected internal override void OnCreated() => World.FrameDrawn += Fail;
        protected internal override void OnDestroyed() => World.FrameDrawn -= Fail;
        /// <summary>
        /// Waits for frame 3, so that the error is raised in a running loop and the test can check
        /// the frame number in the log.
        /// </summary>
        private void Fail() { if (World.Time.FrameCount == 3) throw new InvalidOperationException("drawn into a corner"); }
    }

    /// <summary>Logs a stored number the moment its scene builds it, as progress readers do.</summary>
    public sealed class ReadsStoredProgress : Component
    {
        /// <summary>
        /// Creation comes before the component's first frame, so this shows what the store held
        /// while the scene was being built. -1 stands for no stored value.
        /// </summary>
        protected internal override void OnCreated() => Log.Info($"stored at creation: {World.Preferences.GetInt("Progress", -1)}");
    }

    public ExecutableRunTests()
    {
        _dir = _game.TempFolder("workshop-run-").Root;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Puts --data-dir after the caller's arguments. All runs within one test share that directory,
    /// so preferences left by one are there for the next.
    /// </summary>
    private int Run(params string[] args) => GameRunner.Run([.. args, "--data-dir", _dir], Assets);

    private int RunScript(string scene, string script, params string[] args)
    {
        var file = Path.Combine(_dir, "test.script");
        File.WriteAllText(file, script);
        return Run(["--headless", "--fast", "--scene", scene, "--script", file, .. args]);
    }

    /// <summary>
    /// Containing finds the text anywhere in a line. The filter keeps only lines that begin with
    /// it, so a message that merely quotes the text is left out.
    /// </summary>
    private string[] Lines(string start) => [.. _game.Log.Containing(start).Where(l => l.StartsWith(start, StringComparison.Ordinal))];

    [Fact]
    public void Quit_after_two_seconds_runs_120_fixed_frames_and_exits_clean()
    {
        Assert.Equal(ExitCode.Clean, Run("--headless", "--fast", "--scene", "TestPattern", "--quit-after", "2"));
        // Two seconds at 60 fixed frames a second make 120. Comparing the whole list also shows
        // that the session ended only once.
        Assert.Equal(["Session ended at 2 s of game time, frame 120."], Lines("Session ended"));
    }

    [Fact]
    public void Without_fast_the_headless_clock_keeps_real_time()
    {
        var watch = Stopwatch.StartNew();
        Assert.Equal(ExitCode.Clean, Run("--headless", "--scene", "TestPattern", "--quit-after", "0.5"));
        // Only a lower bound is checked, with 0.05 s to spare, since a busy machine can make the
        // run longer but never shorter.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.45, $"half a second of game time passed in {watch.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public void Without_a_scene_the_game_starts_with_Boot_and_fails_in_one_line_without_its_assets()
    {
        // Even a session of zero seconds loads its first scene, which is all this check needs.
        Assert.Equal(ExitCode.Clean, Run("--headless", "--fast", "--quit-after", "0"));
        Assert.Equal(["Scene loaded: Boot"], Lines("Scene loaded"));

        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        // The first case is a folder that exists but is empty, with the default scene; the second
        // is a folder that does not exist, with a named scene. Both must give the same kind of
        // message.
        foreach (var (root, args) in new[] { (empty, Array.Empty<string>()), (Path.Combine(_dir, "nowhere"), ["--scene", "TestPattern"]) })
        {
            // Cleared each time round, because the check below demands that the failed start logs
            // exactly one line in all.
            _game.Log.Clear();
            Assert.Equal(ExitCode.Failed, GameRunner.Run(["--headless", "--fast", "--quit-after", "0", "--data-dir", _dir, .. args], root));
            var line = Assert.Single(_game.Log.Lines).Text;
            Assert.StartsWith("Workshop: the game's assets are", line);
            Assert.Contains(root, line);
        }
    }

    [Fact]
    public void An_unknown_scene_or_an_unreadable_script_is_a_bad_command_line()
    {
        // These mistakes come from the caller, so they give BadUsage and not the Failed of a
        // session that went wrong.
        Assert.Equal(ExitCode.BadUsage, Run("--headless", "--scene", "Nowhere"));
        Assert.Equal(ExitCode.BadUsage, Run("--headless", "--scene", "TestPattern", "--script", Path.Combine(_dir, "missing.script")));
    }

    [Fact]
    public void A_script_that_does_not_parse_exits_with_2_and_names_the_line()
    {
        Assert.Equal(ExitCode.BadUsage, RunScript("TestPattern", "wait 1\n\nclick 3 4\n"));
        Assert.Single(Lines("script: line 3: expected a step"));
        Assert.Empty(Lines("Scene loaded"));
    }

    [Theory]
    [InlineData("expect-scene TestPattern\nwait 0.5\nexpect-scene Menu\n", "script: line 3: expected scene \"Menu\", found \"TestPattern\"")]
    [InlineData("expect-active @Page1/Lock true\nexpect-active @Shelf/Cup true\n", "script: line 2: expected @Shelf/Cup active, found inactive")]
    [InlineData("expect-active @Nobody false\n", "script: line 1: expected @Nobody inactive, found no such object")]
    [InlineData("expect-log Scene loaded: TestPattern\nexpect-no-log Scene loaded\n", "script: line 2: expected no log line containing \"Scene loaded\", found \"Scene loaded: TestPattern\"")]
    [InlineData("wait-log never said 0.25\n", "script: line 1: expected a log line containing \"never said\" within 0.25 s, found none")]
    [InlineData("wait-scene Menu 1\n", "script: line 1: expected scene \"Menu\" within 1 s, found \"TestPattern\"")]
    [InlineData("set-pref Volume float 0.5\nexpect-pref Volume 0.5\nexpect-pref Volume 0.6\n", "script: line 3: expected preference Volume = \"0.6\", found \"0.5\"")]
    [InlineData("set-pref Name string Mossik\ndelete-pref Name\nexpect-pref Name Mossik\n", "script: line 3: expected preference Name = \"Mossik\", found no such key")]
    [InlineData("set-pref Stage int 2\nexpect-no-pref Stage\n", "script: line 2: expected no preference Stage, found \"2\"")]
    [InlineData("tap @Nobody\n", "script: line 1: expected an object @Nobody, found none")]
    [InlineData("wait 1\nexpect-scene TestPattern\nwait 5\n", "script: line 3: expected the session to reach this step, found it ended at 2 s")]
    public void A_false_expectation_exits_with_1_and_names_its_line(string script, string failure)
    {
        // The two-second limit is there for the last row: its second wait would last until 6 s, so
        // the session ends first and the pending step is reported as failed.
        Assert.Equal(ExitCode.Failed, RunScript("TestPattern", script, "--quit-after", "2"));
        // Comparing the whole list shows that a script stops at its first failure and prints no
        // count of expectations met.
        Assert.Equal([failure], Lines("script:"));
    }

    [Fact]
    public void A_script_that_holds_counts_its_expectations_and_leaves_preferences_on_disk()
    {
        const string script = """
            expect-scene TestPattern
            set-pref Volume float 0.25
            set-pref Name string Brommel the Old
            wait 0.5
            expect-pref Volume 0.25
            expect-pref Name Brommel the Old
            expect-active @Lock true      # the active Page1/Lock before the inactive root Lock
            expect-active @Shelf false
            expect-log Scene loaded: TestPattern
            expect-no-log script:
            wait-log Scene loaded
            """;
        Assert.Equal(ExitCode.Clean, RunScript("TestPattern", script));
        // The seven are one scene, two preferences, two active states and two log checks. The
        // wait-log step must hold as well but is not counted.
        Assert.Equal(["script: 7 expectations met"], Lines("script:"));
        // The store is opened afresh from the file after the session has ended, so the values must
        // have reached the disk. The name also shows that a string value runs to the end of its
        // line, spaces included.
        var prefs = PreferenceStore.Open(Path.Combine(_dir, DataDirectories.PreferencesFileName));
        Assert.Equal((0.25f, "Brommel the Old"), (prefs.GetFloat("Volume"), prefs.GetString("Name")));
    }

    [Fact]
    public void Taps_keys_and_text_reach_the_game_as_input_at_screen_points()
    {
        // 1280x720 with half-height 5: 72 pixels a unit. Board/Lock's collider is centred one unit
        // right of the object at (2, 1), so at (856, 432); Knob has no collider and lies at (-1, -1);
        // OkButton is a 200 x 100 rectangle 20 pixels in from the bottom right corner.
        const string script = """
            tap @Board/Lock
            tap @Knob
            tap @OkButton
            tap 100 200
            key Escape
            type hello
            quit
            """;
        Assert.Equal(ExitCode.Clean, RunScript("Probe", script, "--screen", "1280x720"));
        // Script points count y from the top, while the game's input counts from the bottom, so
        // "tap 100 200" arrives at 720 - 200 = 520. Knob lies at 640 - 72 = 568 and 360 - 72 =
        // 288. The button's centre is 1280 - 20 - 100 = 1160 and 20 + 50 = 70. No held lines
        // appear, because a tap is released in the frame after its press.
        Assert.Equal(["probe: down 856 432", "probe: up 856 432", "probe: down 568 288", "probe: up 568 288", "probe: down 1160 70", "probe: up 1160 70", "probe: down 100 520", "probe: up 100 520",
            "probe: escape down", "probe: escape up", "probe: typed hello"], Lines("probe:"));
    }

    [Fact]
    public void A_drag_presses_moves_smoothly_every_frame_and_releases_at_the_end()
    {
        Assert.Equal(ExitCode.Clean, RunScript("Probe", "drag 100 360 @Board/Lock 0.5\nquit\n"));
        var lines = Lines("probe:");
        Assert.Equal("probe: down 100 360", lines[0]);
        Assert.Equal("probe: up 856 432", lines[^1]);
        // A line reads "probe: held X Y", so the third word is x. The first and last lines are the
        // press and the release and are left out.
        var xs = lines[1..^1].Select(l => float.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Half a second is 30 frames; the range leaves room for a frame or two at either end.
        Assert.InRange(xs.Length, 29, 32);
        Assert.Equal(856, xs[^1]);
        // Each x must be greater than the one before, so the pointer neither stalls nor jumps back
        // on the way. Only at the target, 856, may it stay for more than one frame.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second > p.First || p.Second == 856), string.Join(", ", xs));
    }

    [Fact]
    public void Preferences_set_at_the_start_of_a_script_are_stored_before_the_scene_is_built()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_dir, "assets", "Scenes")).FullName;
        File.WriteAllText(Path.Combine(scenes, "Reader.scene.json"), """{ "objects": [ { "name": "Reader", "components": [ { "type": "ReadsStoredProgress" } ] } ] }""");
        var script = Path.Combine(_dir, "prefs.script");
        // Only the set-pref before the first wait belongs to the start. The second runs in
        // mid-session and must not show up in what the component read at creation.
        File.WriteAllText(script, "set-pref Progress int 36\nwait 0.1\nset-pref Progress int 7\nexpect-pref Progress 7\n");
        Assert.Equal(ExitCode.Clean, GameRunner.Run(["--headless", "--fast", "--scene", "Reader", "--script", script, "--data-dir", _dir], Path.GetDirectoryName(scenes)));
        // Reading 7 or -1 here would mean that the scene was built after the later step or before
        // the first one.
        Assert.Single(Lines("stored at creation: 36"));
    }

    [Fact]
    public void An_exception_reaching_the_main_loop_exits_with_1_and_logs_its_stack_trace()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_dir, "assets", "Scenes")).FullName;
        File.WriteAllText(Path.Combine(scenes, "Broken.scene.json"), """{ "objects": [ { "name": "Trap", "components": [ { "type": "FailsAfterDrawing" } ] } ] }""");
        // Without the exception the session would end cleanly after one second, so Failed can come
        // only from the error. The asset root is the parent of the Scenes folder.
        Assert.Equal(ExitCode.Failed, GameRunner.Run(["--headless", "--fast", "--scene", "Broken", "--quit-after", "1", "--data-dir", _dir], Path.GetDirectoryName(scenes)));
        var error = Assert.Single(Lines("Unhandled error in the main loop at frame 3"));
        Assert.Contains("drawn into a corner", error);
        // The message does not mention the class, so its name can be there only through the stack
        // trace.
        Assert.Contains(nameof(FailsAfterDrawing), error);
    }

    [Fact]
    public void A_scene_dump_lists_every_object_with_its_flags_position_and_component_fields()
    {
        // The folder "out" does not exist yet, so the dump has to create it.
        var file = Path.Combine(_dir, "out", "scene.json");
        Assert.Equal(ExitCode.Clean, Run("--headless", "--fast", "--scene", "Probe", "--quit-after", "1", "--dump-scene", $"0.5:{file}"));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        // The dump is asked for at 0.5 s, which is frame 30 at 60 frames a second.
        Assert.Equal(("Probe", 30L), (root.GetProperty("scene").GetString(), root.GetProperty("frame").GetInt64()));
        // ToDictionary throws on a repeated key, so this also shows that the paths are unique. The
        // check below compares them in the order written, each parent before its children.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(["Main Camera", "Board", "Board/Lock", "Board/Knob", "Board/Drawer", "Board/Drawer/Spoon", "Overlay", "Overlay/OkButton"], objects.Keys);
        // The left edge is 1280 - 20 - 200 = 1060, and y counts from the bottom as input does. The
        // centre, 1160 and 70, is the point that the tap test hits.
        Assert.Equal("""{"x":1060,"y":20,"width":200,"height":100}""",
            JsonSerializer.Serialize(objects["Overlay/OkButton"].GetProperty("widgetScreenRect")));
        // At 72 pixels a unit, 144 is a collider of two units. Its centre is 784 + 72 = 856 and
        // 360 + 72 = 432, the same point that a tap on Board/Lock reaches.
        Assert.Equal("""{"x":784,"y":360,"width":144,"height":144}""",
            JsonSerializer.Serialize(objects["Board/Lock"].GetProperty("colliderScreenBounds")));
        // An object without a collider lacks the property altogether; it is not written as null.
        Assert.False(objects["Board/Knob"].TryGetProperty("colliderScreenBounds", out _));

        var spoon = objects["Board/Drawer/Spoon"];
        // The spoon's own flag is on while it is inactive in the hierarchy, because a parent is
        // off. The dump has to keep the two apart.
        Assert.Equal(("Spoon", true, false), (spoon.GetProperty("name").GetString(), spoon.GetProperty("activeSelf").GetBoolean(), spoon.GetProperty("activeInHierarchy").GetBoolean()));
        Assert.Equal([1f, 1f, 0f], spoon.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));

        var probe = objects["Board"].GetProperty("components")[0];
        Assert.Equal("PointerProbe", probe.GetProperty("type").GetString());
        var fields = probe.GetProperty("fields");
        // An object is written as its path and an asset as its name, not with their contents. The
        // array is compared without spaces and line breaks, so the layout of the dump does not
        // matter.
        Assert.Equal(("probe", "Board/Lock", "notes", "[0.5,2]"),
            (fields.GetProperty("Label").GetString(), fields.GetProperty("Watched").GetString(), fields.GetProperty("Notes").GetString(),
             fields.GetProperty("Weights").GetRawText().Replace(" ", "").Replace("\n", "")));
        Assert.Equal(5, objects["Main Camera"].GetProperty("components")[0].GetProperty("fields").GetProperty("OrthographicSize").GetSingle());
    }

    [Fact]
    public void A_script_dump_step_writes_the_scene_before_the_first_frame()
    {
        var file = Path.Combine(_dir, "first.json");
        Assert.Equal(ExitCode.Clean, RunScript("TestPattern", $"dump {file}\n"));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // With no wait before it, the dump step runs as soon as the scene is built, while the
        // frame count is still 0.
        Assert.Equal(0, doc.RootElement.GetProperty("frame").GetInt64());
    }

    [Fact]
    public async Task The_built_program_reports_a_false_expectation_with_exit_1()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Workshop.Desktop.dll");
        var script = Path.Combine(_dir, "false.script");
        File.WriteAllText(script, "expect-scene TestPattern\nexpect-scene Credits\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { dll, "--headless", "--fast", "--scene", "TestPattern", "--script", script, "--data-dir", _dir }) psi.ArgumentList.Add(a);
        // A separate process cannot be handed the asset root as an argument to Run, so it gets it
        // through the environment.
        psi.Environment["WORKSHOP_ASSETS"] = Assets;
        using var p = Process.Start(psi)!;
        // Both streams are read at the same time and before waiting for the exit. If one were left
        // unread, its pipe could fill up and the child would block for good.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = await p.StandardError.ReadToEndAsync();
        await stdout;
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(60)).Token);
        Assert.Equal(ExitCode.Failed, p.ExitCode);
        Assert.Contains("script: line 2: expected scene \"Credits\", found \"TestPattern\"", stderr);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_directory_says_so_in_one_line_and_leaves_the_store_and_the_log_alone()
    {
        var prefs = Path.Combine(_dir, DataDirectories.PreferencesFileName);
        var log = Path.Combine(_dir, DataDirectories.LogFileName);
        // Both files get known contents first, so that any write by the second copy shows in the
        // comparison after the block.
        File.WriteAllText(prefs, "{\"ZK3_INV0\": {\"int\": 1}}");
        File.WriteAllText(log, "the first copy's log\n");
        // The lock is held for the length of this block and released at its end, which is what
        // lets the last run of the test start.
        using (var firstCopy = DataDirectoryLock.TryAcquire(_dir))
        {
            Assert.NotNull(firstCopy);
            // The seed is given so that a session that really started would log it. The missing
            // "Random seed" line below shows that this copy stopped before that.
            Assert.Equal(ExitCode.AlreadyRunning, Run("--headless", "--fast", "--scene", "TestPattern", "--quit-after", "0.1", "--seed", "1"));
            Assert.Equal(["Workshop: the game is already running with the data directory " + _dir + "; this copy ends."], Lines("Workshop:"));
            Assert.Empty(Lines("Random seed"));
        }
        Assert.Equal("{\"ZK3_INV0\": {\"int\": 1}}", File.ReadAllText(prefs));
        Assert.Equal("the first copy's log\n", File.ReadAllText(log));

        // With the lock released the same directory works again, so the refused copy left nothing
        // behind that blocks later starts.
        Assert.Equal(ExitCode.Clean, Run("--headless", "--fast", "--scene", "TestPattern", "--quit-after", "0.1"));
    }

    [LinuxFact]
    public void A_log_file_that_cannot_be_written_loses_its_lines_but_never_the_session()
    {
        // On Linux every write to /dev/full fails as if the disk were full, while opening it
        // succeeds, so the failure comes in the middle of logging.
        Assert.Equal(ExitCode.Clean, Run("--headless", "--fast", "--scene", "TestPattern", "--quit-after", "0.5", "--log", "/dev/full"));
        // The line is looked up in the harness's log, which gets its lines without the file.
        Assert.Single(Lines("Session ended"));
    }
}
