/*
 * Tests the mixer from its JSON file to the volume a voice ends up with. Load writes a mixer file
 * into the harness's asset folder, then reads it back through a fresh World, so parsing is
 * exercised along with the behaviour. Levels are set in decibels through named parameters or
 * snapshots, and Run advances the world's time to move transitions on. Faulty files are judged by
 * the errors they leave in the harness's log.
 */
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// A sixteenth is exact in binary, so 8 steps add up to exactly 0.5 s and 16 to exactly 1 s,
    /// with no rounding to blur the ends of a transition.
    /// </summary>
    private const float Step = 1f / 16f;

    /// <summary>
    /// Only leaf groups are listed; their parents come from the paths. A parameter is either a bare
    /// group path or an object that adds a starting level in decibels.
    /// </summary>
    private const string MixerJson = """
        {
          "groups": ["Master/SFXSetting/SFX", "Master/Music/Music1", "Master/Music/Music2"],
          "parameters": {
            "sfxLevel": "Master/SFXSetting",
            "musicLevel": "Master/Music",
            "music1": { "group": "Master/Music/Music1", "value": 0 },
            "music2": { "group": "Master/Music/Music2", "value": -80 }
          },
          "snapshots": {
            "Music1": { "music1": 0, "music2": -80 },
            "Music2": { "music1": -80, "music2": 0 },
            "NoMusic": { "music1": -80, "music2": -80 }
          },
          "startSnapshot": "Music1"
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the log and asset folder are not shared
    /// between cases.
    /// </summary>
    private readonly GameHarness _game = new();
    private readonly string _root;

    public MixerTests()
    {
        _root = _game.Assets.Root;
    }

    private string[] Errors => _game.Log.At(LogLevel.Error);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The mixer is null when the file does not parse, despite the null-forgiving operator; one
    /// test relies on that.
    /// </summary>
    private (World, Mixer) Load(string json = MixerJson)
    {
        File.WriteAllText(Path.Combine(_root, "TestMixer.mixer.json"), json);
        var world = new World(assetRoot: _root);
        return (world, world.Resources.Load<Mixer>("TestMixer")!);
    }

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(Step);
    }

    [Fact]
    public void Groups_form_a_tree_found_by_path()
    {
        var (_, mixer) = Load();
        // Parents come before their children, and a parent shared by several paths appears once.
        Assert.Equal(["Master", "Master/SFXSetting", "Master/SFXSetting/SFX", "Master/Music", "Master/Music/Music1", "Master/Music/Music2"],
            mixer.Groups.Select(g => g.Path));
        Assert.Equal("SFX", mixer.FindMatchingGroups("Master/SFXSetting/SFX").First().Name);
        // Part of a path is enough to match: "Music/Music" occurs in both channel paths but not in
        // "Master/Music" itself.
        Assert.Equal(["Master/Music/Music1", "Master/Music/Music2"], mixer.FindMatchingGroups("Music/Music").Select(g => g.Path));
        Assert.Empty(mixer.FindMatchingGroups("Voices"));
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -6.0206 dB is 0.5 and two such groups in a row give 0.25. With the
    /// source's own 0.8 the voice then plays at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-144f, 0f, 0f)]
    public void A_sources_volume_is_multiplied_by_the_gain_of_every_group_down_its_path(float sfxLevel, float sfxGroupDb, float expected)
    {
        var (world, mixer) = Load();
        Assert.True(mixer.SetFloat("sfxLevel", sfxLevel));
        var sfx = mixer.FindGroup("Master/SFXSetting/SFX")!;
        sfx.VolumeDb = sfxGroupDb;
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.OutputMixerGroup = sfx;
        source.Volume = 0.8f;
        source.PlayOneShot(AudioClip.Create("Tone", 1f));
        // One step of 1/16 s leaves the one-second tone still sounding, so its voice is there to
        // read.
        Run(world, 1);
        Assert.Equal(expected * 0.8f, world.Audio.Voices[0].Volume, 4);
    }

    /// <summary>
    /// Zero gain has no finite decibel value, so it maps to a floor of -144 dB, which reads back as
    /// a gain of 0 to four places.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -144f)]
    public void Parameters_are_decibels_of_a_linear_gain(float gain, float db)
    {
        var (_, mixer) = Load();
        mixer.SetFloat("musicLevel", Decibels.FromGain(gain));
        Assert.True(mixer.GetFloat("musicLevel", out var read));
        Assert.Equal(db, read, 3);
        Assert.Equal(gain, mixer.FindGroup("Master/Music")!.EffectiveGain, 4);
    }

    [Fact]
    public void Unknown_parameters_are_refused()
    {
        var (_, mixer) = Load();
        Assert.False(mixer.SetFloat("voiceLevel", 0));
        Assert.False(mixer.GetFloat("voiceLevel", out _));
    }

    [Fact]
    public void A_snapshot_transition_moves_levels_over_game_time()
    {
        var (world, mixer) = Load();
        float Db(string name) { mixer.GetFloat(name, out var v); return v; }
        // The start snapshot is already in force after loading, before any step.
        Assert.Equal(("Music1", 0f, -80f), (mixer.CurrentSnapshot!.Name, Db("music1"), Db("music2")));

        mixer.FindSnapshot("Music2")!.TransitionTo(1f);
        // Starting a timed transition changes no level by itself; only stepping the world does.
        Assert.Equal((0f, -80f), (Db("music1"), Db("music2")));
        Run(world, 8);
        // Halfway in linear gain: both channels near half loudness (-6 dB), no dip in the cross-fade.
        Assert.Equal(-6.02f, Db("music1"), 1);
        Assert.Equal(-6.02f, Db("music2"), 1);
        Run(world, 8);
        Assert.Equal((-80f, 0f), (MathF.Round(Db("music1"), 3), MathF.Round(Db("music2"), 3)));
        Assert.False(mixer.InTransition);
    }

    [Fact]
    public void A_zero_time_transition_is_immediate_and_a_set_parameter_leaves_a_transition()
    {
        var (world, mixer) = Load();
        mixer.FindSnapshot("NoMusic")!.TransitionTo(0f);
        // No step runs before this read, so the level must have changed inside TransitionTo.
        Assert.True(mixer.GetFloat("music1", out var m1) && m1 == -80f);

        mixer.FindSnapshot("Music2")!.TransitionTo(1f);
        Run(world, 4);
        // Set a quarter of the way through. The other 12 steps complete the second, and music2
        // would end at 0 dB if the transition still drove it.
        mixer.SetFloat("music2", -20f);
        Run(world, 12);
        mixer.GetFloat("music2", out var m2);
        Assert.Equal(-20f, m2);
    }

    /// <summary>
    /// The cases are a parameter for an unlisted group, a snapshot level that is not a number, an
    /// unknown start snapshot and a group that is not a string. The mixer must load in spite of
    /// each.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": ["Master"], "parameters": { "sfxLevel": "Master/SFX" } }""", "parameters.sfxLevel")]
    [InlineData("""{ "groups": ["Master"], "parameters": { "a": "Master" }, "snapshots": { "S": { "a": "loud" } } }""", "snapshots.S.a")]
    [InlineData("""{ "groups": ["Master"], "startSnapshot": "Nope" }""", "startSnapshot")]
    [InlineData("""{ "groups": [1] }""", "groups")]
    public void A_faulty_entry_is_skipped_with_an_error_naming_the_file_and_field(string json, string field)
    {
        var (_, mixer) = Load(json);
        Assert.NotNull(mixer);
        Assert.Contains(Errors, w => w.Contains("TestMixer.mixer.json") && w.Contains(field));
    }

    [Fact]
    public void A_mixer_file_that_does_not_parse_gives_no_mixer_and_an_error()
    {
        var (_, mixer) = Load("{ groups: ");
        Assert.Null(mixer);
        Assert.Contains(Errors, w => w.Contains("TestMixer.mixer.json"));
    }

    [Fact]
    public void Scene_data_names_a_sources_output_group_by_mixer_and_path()
    {
        var (world, mixer) = Load();
        var obj = world.CreateObject("Speaker");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        // The form is mixer name, colon, group path. It is set while the object is inactive, so
        // that activation finds it in place, as with scene data.
        source.OutputGroupPath = "TestMixer:Master/SFXSetting/SFX";
        obj.SetActive(true);
        Assert.Same(mixer.FindGroup("Master/SFXSetting/SFX"), source.OutputMixerGroup);
    }

    [Fact]
    public void The_games_mixer_offers_what_the_settings_and_the_music_channels_use()
    {
        // No asset root is given and Load is not used, so this checks the real mixer asset rather
        // than the JSON above.
        var mixer = new World().Resources.Load<Mixer>("BC2_MasterMixer");
        Assert.NotNull(mixer);
        Assert.True(mixer.GetFloat("sfxLevel", out _) && mixer.GetFloat("musicLevel", out _));
        Assert.NotEmpty(mixer.FindMatchingGroups("Master/SFXSetting/SFX"));
        Assert.All(new[] { "Music1", "Music2", "NoMusic" }, name => Assert.NotNull(mixer.FindSnapshot(name)));
        Assert.DoesNotContain(Errors, w => w.Contains("BC2_MasterMixer"));
    }
}
