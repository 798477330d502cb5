/*
 * Feeds small data files, bad and good, through the loader for their kind and judges the outcome
 * by the harness log. A test writes its text into the asset folder, starts the game on that folder
 * and passes the file to Read, which picks the loader from the file's compound extension. Bad
 * files must leave one error and no warning, and good ones must leave neither. The last test also
 * looks at the loaded values of a mixer. xUnit makes a new instance for each row, so rows that
 * reuse a file name do not see each other's files or log.
 */
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>
/// Every kind of data file the game reads reports a bad entry the same way: one error line, "file
/// below the resource tree: field: what is wrong", and the load goes on.
/// </summary>
public sealed class DataFaultLineTests : IDisposable
{
    private readonly GameHarness _game = new();

    public DataFaultLineTests()
    {
        // The atlas rows read their pictures from here.
        _game.Assets.Svg("Pics/A.svg", 100, 100);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>Reads the file the way the game reads its kind.</summary>
    private static void Read(World world, string file)
    {
        var path = file[..file.IndexOf('.')];
        switch (file[file.IndexOf('.')..])
        {
            // Scenes and inventions are asked for by name below the Scenes folder, so the prefix
            // is cut off: "Scenes/Bad" becomes "Bad". The kinds loaded through Resources keep the
            // whole path without its extension.
            case ".scene.json": world.Scenes.LoadNow(path["Scenes/".Length..]); break;
            case ".invention.json": InventionSceneFormat.Read(world, path["Scenes/".Length..]); break;
            case ".template.json": world.Resources.Load<Template>(path); break;
            case ".anim.json": world.Resources.Load<ObjectAnimationClip>(path); break;
            // A beats file has a plain .json extension, so its name has to be checked as well. It
            // is read for its whole folder, which is why the directory is passed and not the file.
            case ".json" when file.EndsWith(Beats.FileName, StringComparison.Ordinal): Beats.ForFolder(world.Resources.Root, Path.GetDirectoryName(file)!); break;
            case ".atlas.json": world.Resources.Load<Atlas>(path); break;
            case ".data.json": world.Resources.Load<DataAsset>(path); break;
            case ".mixer.json": world.Resources.Load<Mixer>(path); break;
            // A new kind of file needs a case here. Throwing makes a row with an unknown extension
            // fail loudly, where a silent skip would let the test of good files pass without
            // reading anything.
            default: throw new ArgumentException($"no reader for {file}");
        }
    }

    /// <summary>
    /// Each row gives the file, its text and the start of the expected line. Rows for text that
    /// does not parse stop after "does not parse: ", which leaves the parser's own wording open.
    /// Faults in the top-level value are named "(root)", and entries of an array by their index
    /// from 0, as in groups[1] for the 7.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Bad.scene.json", """{ "objects": [ { "name": "A", "layer": "top" } ] }""", "Scenes/Bad.scene.json: A: layer: expected a whole number")]
    [InlineData("Scenes/Bad.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Camera", "Depth": "front" } ] } ] }""", "Scenes/Bad.scene.json: A: Camera.Depth: expected a number, found \"front\"")]
    [InlineData("Scenes/Bad.scene.json", """{ "objects": [ { "name": "A" ] }""", "Scenes/Bad.scene.json: does not parse: ")]
    [InlineData("Parts/Lid.template.json", """{ "name": "Lid", "colour": 1 }""", "Parts/Lid.template.json: Lid: colour: unknown field")]
    [InlineData("Scenes/Bad.invention.json", """{ "invention": "Bad", "pieces": [], "parts": [], "decoys": [ { "name": "Cog", "element": 5 } ] }""", "Scenes/Bad.invention.json: decoys: \"Cog\": expected an element name, found 5")]
    [InlineData("Scenes/Bad.invention.json", """{ "invention": "Bad", "stages": [ { "atlas": 5 } ] }""", "Scenes/Bad.invention.json: stages[0]: expected a stage with an \"atlas\"")]
    [InlineData("Scenes/Bad.invention.json", """{ "invention": "Bad", "pieces": [], "parts": [], "decoys": [ { "name": 5 } ] }""", "Scenes/Bad.invention.json: decoys: expected an element name")]
    [InlineData("Anims/Wave.anim.json", """{ "loop": "yes" }""", "Anims/Wave.anim.json: loop: expected true or false")]
    [InlineData("Anims/beats.json", """{ "go": true }""", "Anims/beats.json: go: expected seconds or a beat")]
    [InlineData("Anims/beats.json", """[ 1 ]""", "Anims/beats.json: (root): expected an object of beats by name")]
    [InlineData("Pics.atlas.json", """{ "fps": "fast" }""", "Pics.atlas.json: fps: expected a number above 0, found \"fast\"")]
    [InlineData("Pics.atlas.json", "{ \"pivot\": [0.5,\n   0.5,\n   0] }", "Pics.atlas.json: pivot: expected [x, y], found [0.5, 0.5, 0]")]
    [InlineData("Settings.data.json", "[1,\n 2]", "Settings.data.json: (root): expected one object of fields, found [1, 2]")]
    [InlineData("Sound.mixer.json", """{ "groups": ["Master"], "parameters": { "level": { "group": "Master", "value": "loud" } } }""", "Sound.mixer.json: parameters.level.value: expected decibels, found \"loud\"")]
    [InlineData("Sound.mixer.json", """{ "groups": ["Master"], "parameters": { "level": { "group": "Master", "step": 1 } } }""", "Sound.mixer.json: parameters.level.step: unknown field")]
    [InlineData("Sound.mixer.json", """{ "groups": ["Master", 7] }""", "Sound.mixer.json: groups[1]: expected a group path, found 7")]
    [InlineData("Sound.mixer.json", """{ "groups": ["Master"], "snapshots": [] }""", "Sound.mixer.json: snapshots: expected an object of snapshots by name, found []")]
    [InlineData("Sound.mixer.json", """{ "group": ["Master"] }""", "Sound.mixer.json: group: unknown field")]
    [InlineData("Sound.mixer.json", "[]", "Sound.mixer.json: (root): expected an object of groups, parameters and snapshots, found []")]
    [InlineData("Sound.mixer.json", """{ "groups": """, "Sound.mixer.json: does not parse: ")]
    public void A_bad_entry_is_one_error_line_naming_the_file_and_the_field(string file, string text, string expected)
    {
        _game.Assets.Write(file, text);
        Read(_game.Start(_game.Assets.Root), file);

        // Exactly one error is allowed, so a fault must not be reported a second time by a later
        // stage of the load.
        var line = Assert.Single(_game.Log.At(LogLevel.Error));
        Assert.StartsWith(expected, line);
        // Some rows spread the bad value over several lines. The value quoted in the message must
        // be put on one line, as [0.5, 0.5, 0] is, or the log entry would break up.
        Assert.DoesNotContain('\n', line);
        // The fault must not show up as a warning too.
        Assert.Empty(_game.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// There is one row for each kind that Read knows, so a reader that parses with stricter
    /// settings than the others shows up here. Only the log is checked: these rows do not prove
    /// that the values arrived.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Good.scene.json", """{ "objects": [ { "name": "A", }, ], /* the rest comes later */ }""")]
    [InlineData("Parts/Lid.template.json", "{ \"name\": \"Lid\", // a lid\n \"layer\": 2, }")]
    [InlineData("Scenes/Good.invention.json", """{ "invention": "Good", "pieces": [ { "name": "Box", }, ], "parts": [], /* no parts yet */ }""")]
    [InlineData("Anims/Wave.anim.json", """{ "length": 1, /* seconds */ "loop": true, }""")]
    [InlineData("Anims/beats.json", "{ \"go\": 0.5, // the crank turns\n \"stop\": \"go+1\", }")]
    [InlineData("Pics.atlas.json", """{ "fps": 8, /* slow */ "elements": [ "A", ], }""")]
    [InlineData("Settings.data.json", "{ \"speed\": 2, // fast enough\n }")]
    [InlineData("Sound.mixer.json", "{ \"groups\": [ \"Master/Music\", ], // the music under the master\n \"parameters\": { \"musicLevel\": \"Master/Music\", }, }")]
    public void Comments_and_trailing_commas_read_in_every_kind_of_data_file(string file, string text)
    {
        _game.Assets.Write(file, text);
        Read(_game.Start(_game.Assets.Root), file);

        Assert.Empty(_game.Log.At(LogLevel.Error));
        Assert.Empty(_game.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// A clean log could also come from a reader that gave up quietly at the first comment. Reading
    /// the level back shows that the entries after the comment and before the trailing commas were
    /// kept.
    /// </summary>
    [Fact]
    public void A_mixer_written_with_comments_keeps_its_groups_and_levels()
    {
        _game.Assets.Write("Sound.mixer.json", """
            {
              // the settings window moves this one
              "groups": [ "Master/Music", ],
              "parameters": { "musicLevel": { "group": "Master/Music", "value": -6, }, },
            }
            """);
        var mixer = _game.Start(_game.Assets.Root).Resources.Load<Mixer>("Sound");

        Assert.NotNull(mixer);
        // GetFloat tells by its result whether the parameter exists and hands out its level, so
        // both are checked. The value -6 is exact in a float and needs no tolerance.
        Assert.True(mixer.GetFloat("musicLevel", out var db));
        Assert.Equal(-6f, db);
    }
}
