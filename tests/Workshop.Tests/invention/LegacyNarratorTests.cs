/*
 * Plays the older narrator, K0714_Brommel, and his cat, K0714_Mossik, through their speeches, and
 * checks which voice clips start, when, and where the two stand. Enter prepares settings and
 * stored preferences, loads a scene and finds both characters; Run then steps the game and adds
 * each newly started voice to _heard, which the tests compare with times worked out from clip
 * lengths. Enter has to come before Run, Click and Length, as they all use what it sets up. The
 * tests of the idle draw's edges and of the voice folders need no running scene.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Invention;
using Workshop.Localizing;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Platform.WindowBackend;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>
/// The older narrator and cat from their real template, voices and art, on small scenes of our
/// own: a "Menu", an invention-like scene and the diploma showcase. Every line either source
/// starts is written down with its time.
/// </summary>
public sealed class LegacyNarratorTests : GameTest
{
    /// <summary>
    /// One game step in seconds; the tolerances below are counted in it.
    /// </summary>
    private const double FRAME = 1.0 / 60;
    private const string CAST = "Templates/LegacyDiplomaCast";
    private readonly string _root;
    /// <summary>
    /// In the order heard. The time is read after the step in which the voice was first met, so it
    /// can be a little later than the true start.
    /// </summary>
    private readonly List<(double At, string Clip)> _heard = [];
    /// <summary>
    /// A voice is met again on later steps while it sounds; this set lets it into _heard only once.
    /// </summary>
    private readonly HashSet<AudioVoice> _seen = [];
    private World _world = null!;
    private K0714_Brommel _brommel = null!;
    private K0714_Mossik _cat = null!;

    public LegacyNarratorTests()
    {
        // The real resources, with scenes of our own beside them.
        _root = Game.TempFolder("workshop-legacy-").LinkTree(RepoFiles.Assets, path => path != "Scenes").Root;
        // Scenes was left out of the linked tree, so this is a folder of its own and the files
        // written below stay out of the repository's assets.
        var scenes = Directory.CreateDirectory(Path.Combine(_root, "Scenes")).FullName;
        // Half the view is 5 units high, so on the 1280 by 720 screen set in Enter its side edges
        // lie at 1280 / 720 * 5, about 8.89 units from the middle.
        const string camera = """{ "objects": [ { "name": "Main Camera", "position": [0, 0, -30], "components": [ { "type": "Camera", "OrthographicSize": 5 } ] } ] }""";
        File.WriteAllText(Path.Combine(scenes, "Menu.scene.json"), camera);
        File.WriteAllText(Path.Combine(scenes, "InventionTest.scene.json"), camera);
        File.Copy(Path.Combine(RepoFiles.Assets, "Scenes", "LegacyDiplomaShowcase.scene.json"), Path.Combine(scenes, "LegacyDiplomaShowcase.scene.json"));
    }

    /// <summary>Loads the scene with the cast in it; the cast's first frame is the next step.</summary>
    private void Enter(string scene, Settings.Language language = Settings.Language.sv, bool diploma = false, Action<PreferenceStore>? stored = null,
        Settings.InventionMode? mode = null)
    {
        // The fixed seed makes the random draws repeat, which the idle test needs.
        _world = Game.Start(_root, seed: 5);
        _world.Device.ScreenSize = new Vector2(1280, 720);
        // A scene that brings the game's controller takes the language from the device.
        _world.Device.Language = SelectLanguage.TextLanguageFor(language).ToString();
        // Language, mode and stored preferences are all set before LoadNow, so that scripts coming
        // to life with the scene already find them.
        Settings.languageUsed = language;
        if (mode is { } m) Settings.gameMode = m;
        stored?.Invoke(_world.Preferences);
        _world.Scenes.LoadNow(scene);
        // A scene may bring the cast itself. A second copy would leave two narrators, and the
        // lookups below could return either.
        if (_world.Find("LegacyDiplomaCast") is null) _world.Instantiate(_world.Resources.Load<Template>(CAST));
        _brommel = _world.FindObjectOfType<K0714_Brommel>()!;
        _cat = _world.FindObjectOfType<K0714_Mossik>()!;
        // Set while no step has run yet, so the narrator's first frame already sees it.
        _brommel.isDiplomaScene = diploma;
    }

    private void Run(double seconds)
    {
        // The tiny allowance keeps rounding in the summed time from adding a step, so Run(FRAME)
        // is one step.
        var until = _world.Time.Now + seconds - 1e-9;
        while (_world.Time.Now < until)
        {
            Game.Step();
            // Looked at after every step, the narrator first, so lines starting in the same step
            // are listed in that order.
            foreach (var source in new[] { _brommel.GetComponent<AudioSource>()!, _cat.GetComponent<AudioSource>()! })
                foreach (var voice in source.Voices)
                    if (_seen.Add(voice)) _heard.Add((_world.Time.Now, voice.Clip.ResourcePath));
        }
    }

    private float Length(string path) => _world.Resources.Load<AudioClip>(path)!.Length;

    /// <summary>
    /// Sent straight to the input manager with the narrator as its target, so the mouse position
    /// and whatever lies over him play no role.
    /// </summary>
    private void Click() => InputManager.Instance.MouseEventTriggered(_brommel.Object, MouseEventType.IsClicked, ButtonType.leftMouse, default);

    /// <summary>
    /// True while any clip of his plays, whichever it is.
    /// </summary>
    private bool Walking => _brommel.GetComponent<ObjectAnimation>()!.IsPlaying();

    [Theory]
    [InlineData("IntroStatus", "GameIntroPlayed")]
    [InlineData("IntroStatus2", "GameIntro2Played")]
    public void In_the_menu_with_the_introduction_played_and_nothing_due_he_stays_where_the_scene_put_him_and_says_nothing(string key, string value)
    {
        // Either key alone is enough to keep the introduction from playing.
        Enter("Menu", stored: p => p.SetString(key, value));
        var placed = _brommel.Transform.Parent!.Position;
        // Far longer than the 3.5 s after which an introduction would speak its first line.
        Run(15);
        Assert.Empty(_heard);
        Assert.Equal(placed, _brommel.Transform.Parent.Position);
        Assert.False(Walking);
    }

    [Fact]
    public void The_menu_introduction_alternates_with_the_cat_a_click_during_it_does_nothing_and_a_click_after_it_replays_it_without_the_walk_in()
    {
        Enter("Menu");
        Run(3.5 + FRAME);
        // Stored by the time the first line starts, not when the speech ends, so an introduction
        // left halfway counts as played.
        Assert.Equal("GameIntroPlayed", _world.Preferences.GetString("IntroStatus"));
        Assert.Single(_heard);
        Assert.Equal("sv/Brommel/Intro/01", _heard[0].Clip);
        Assert.InRange(_heard[0].At, 3.5 - FRAME, 3.5 + 2 * FRAME);

        // The first line is still sounding here, and the click must neither restart it nor add
        // another.
        Click();
        Run(0.5);
        Assert.Single(_heard);

        // Long enough for all ten lines. The speakers take turns up to the fourth pair, then the
        // cat adds two more on its own.
        Run(60);
        string[] order =
        [
            "Brommel/Intro/01", "Mossik/Intro/01", "Brommel/Intro/02", "Mossik/Intro/02", "Brommel/Intro/03", "Mossik/Intro/03",
            "Brommel/Intro/04", "Mossik/Intro/04", "Mossik/Intro/05", "Mossik/Intro/06",
        ];
        Assert.Equal(order.Select(c => "sv/" + c), _heard.Select(h => h.Clip));
        // The cat comes in after his first line and speaks 1.8 s later.
        Assert.InRange(_heard[1].At - _heard[0].At, Length("sv/Brommel/Intro/01") + 1.8 - FRAME, Length("sv/Brommel/Intro/01") + 1.8 + 3 * FRAME);
        Assert.False(_brommel.pressed);

        var before = _brommel.Transform.LocalPosition;
        Click();
        // Three frames are enough because the replay skips the 3.5 s of the first entrance; the
        // eleventh line is the first one again.
        Run(3 * FRAME);
        Assert.Equal(11, _heard.Count);
        Assert.Equal("sv/Brommel/Intro/01", _heard[10].Clip);
        Assert.False(Walking);
        Assert.Equal(before, _brommel.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    public void Outside_the_menu_with_game_mode_None_he_stands_in_view_only_once_the_introduction_was_played(bool introPlayed, int sideOfTheEdge)
    {
        // The 7 only has to differ from 0, so that the check after the pause can tell that the
        // value was overwritten.
        Enter("InventionTest", mode: Settings.InventionMode.None, stored: p => { if (introPlayed) p.SetString("IntroStatus", "GameIntroPlayed"); p.SetInt("BrommelExplain", 7); });
        Run(10);
        Assert.Empty(_heard);
        var edge = 1280f / 720f * 5f;
        var half = _brommel.GetComponent<Sprite>()!.WorldBounds.Extents.X;
        Assert.True(half > 1f);
        // With -1 his middle is half his width inside the right edge, so he is wholly in view;
        // with 1 it is as far outside, so he is wholly hidden.
        Assert.Equal(edge + sideOfTheEdge * half, _brommel.Transform.Parent!.Position.X, 3);
        Assert.Equal(new Vector2(-0.5f, -5f), new Vector2(_brommel.Transform.Parent.Position.Y, _brommel.Transform.Parent.Position.Z));

        Game.Backend.Feed(i => i.SetPaused(true));
        Run(FRAME);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, _world.Preferences.GetInt("BrommelExplain", -1));
    }

    [Theory]
    [InlineData(Settings.Language.en, "en/")]
    [InlineData(Settings.Language.de, "de/")]
    [InlineData(Settings.Language.fr, "mumbles/")]
    public void The_diploma_scene_brings_the_cat_in_after_3_s_and_the_three_diploma_lines_follow_in_the_cat_mode_too(Settings.Language language, string folder)
    {
        Enter("LegacyDiplomaShowcase", language, diploma: true);
        // Enter was given no mode, so this makes sure the test really runs in the cat mode its
        // name speaks of.
        Assert.Equal(Settings.InventionMode.Mossik, Settings.gameMode);
        // The walk moves the cat within its parent, so the parent's place should be the same
        // afterwards; the cat's own position is what must end up in view.
        var catStart = _cat.Transform.Parent!.Position.X;
        Run(3 + 2 * FRAME);
        Assert.True(_cat.GetComponent<ObjectAnimation>()!.IsPlaying("MossikEnter"));
        Assert.True(Walking);
        Run(20);

        string[] clips = ["Mossik/Diploma/005_06", "Brommel/Diploma/012_01", "Mossik/Diploma/005_04"];
        Assert.Equal(clips.Select(c => folder + c), _heard.Select(h => h.Clip));
        // The entrance at 3 s plus 1.5 s. Each later line starts 0.5 s after the one before it has
        // ended, so its time depends on the real clip lengths.
        var first = 4.5;
        var second = first + Length(folder + clips[0]) + 0.5;
        var third = second + Length(folder + clips[1]) + 0.5;
        double[] expected = [first, second, third];
        // More room after than before, since each wait can end a frame late and the delays add up.
        for (var i = 0; i < 3; i++) Assert.InRange(_heard[i].At, expected[i] - FRAME, expected[i] + 4 * FRAME);
        // Both stay on: the cat walked 8.97 units in, the inventor stands inside the right edge.
        Assert.Equal(catStart, _cat.Transform.Parent.Position.X);
        Assert.True(_cat.Transform.Position.X > -1280f / 720f * 5f + 1f);
        Assert.True(_brommel.Transform.Position.X < 1280f / 720f * 5f);
    }

    /// <summary>
    /// The first and last draw of each action: 1 to 9, 10 to 19, 20 to 29 and 30 to 39.
    /// </summary>
    [Theory]
    [InlineData(1, K0714_Mossik.IdleAction.Blink)]
    [InlineData(9, K0714_Mossik.IdleAction.Blink)]
    [InlineData(10, K0714_Mossik.IdleAction.TwoBlinks)]
    [InlineData(19, K0714_Mossik.IdleAction.TwoBlinks)]
    [InlineData(20, K0714_Mossik.IdleAction.Tail)]
    [InlineData(29, K0714_Mossik.IdleAction.Tail)]
    [InlineData(30, K0714_Mossik.IdleAction.TailAndBlink)]
    [InlineData(39, K0714_Mossik.IdleAction.TailAndBlink)]
    public void The_cats_idle_draw_from_1_to_39_picks_its_action_at_these_edges(int draw, K0714_Mossik.IdleAction action) =>
        Assert.Equal(action, K0714_Mossik.IdleActionFor(draw));

    [Fact]
    public void The_cats_idle_draws_its_four_actions_9_10_10_10_and_does_what_it_drew()
    {
        var counts = Enumerable.Range(1, 39).GroupBy(K0714_Mossik.IdleActionFor).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([9, 10, 10, 10], new[] { K0714_Mossik.IdleAction.Blink, K0714_Mossik.IdleAction.TwoBlinks, K0714_Mossik.IdleAction.Tail, K0714_Mossik.IdleAction.TailAndBlink }.Select(a => counts[a]));

        // A seeded idle: after each logged draw the blink shows once, twice or not at all, as drawn.
        Enter("InventionTest");
        // Lets the cast's first frame pass before Idle is called and its objects are read.
        Run(FRAME);
        _cat.Idle();
        var blink = _cat.blink!;
        var tail = _cat.tailSpriteAnim!;
        // One entry per draw: whether the tail wags is settled when the entry is made, while the
        // blinks are counted up on later frames.
        List<(int Draw, int Blinks, bool Tail)> passes = [];
        var wasShown = false;
        var lines = 0;
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            Run(FRAME);
            // Each draw is logged as "while " and its number, so a grown count of such lines marks
            // a new pass and the last line holds its draw.
            var drawn = Game.Log.Containing("while ");
            if (drawn.Length > lines)
            {
                lines = drawn.Length;
                // A wag begins in the same step as its draw, so the tail clip must be at frame 0
                // here; a later frame would belong to an earlier wag.
                passes.Add((int.Parse(drawn[^1]["while ".Length..]), 0, tail.IsPlaying && tail.ClipName == "MossikTail" && tail.CurrentFrame == 0));
            }
            // Counts only the change from hidden to shown, so a blink lasting several frames
            // counts once; blinks before the first draw belong to no pass.
            if (blink.ActiveSelf && !wasShown && passes.Count > 0) passes[^1] = passes[^1] with { Blinks = passes[^1].Blinks + 1 };
            wasShown = blink.ActiveSelf;
        }
        // Without this, a cat that never drew would pass, as the loop below would have nothing to
        // check.
        Assert.True(passes.Count > 15);
        // The last pass may be cut off by the end of the 90 s, with blinks still to come.
        foreach (var (draw, blinks, wagged) in passes.SkipLast(1))
        {
            var action = K0714_Mossik.IdleActionFor(draw);
            Assert.Equal(action switch { K0714_Mossik.IdleAction.Blink or K0714_Mossik.IdleAction.TailAndBlink => 1, K0714_Mossik.IdleAction.TwoBlinks => 2, _ => 0 }, blinks);
            Assert.Equal(action is K0714_Mossik.IdleAction.Tail or K0714_Mossik.IdleAction.TailAndBlink, wagged);
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("sv")]
    [InlineData("de")]
    [InlineData("mumbles")]
    public void Every_voice_folder_of_the_older_narrator_has_the_lines_his_speeches_use(string folder)
    {
        var resources = new World(assetRoot: RepoFiles.Assets).Resources;
        int Clips(string path) => resources.List<AudioClip>(folder + "/" + path).Count();
        // Exact counts, so an extra clip in one of these folders fails the test just as a missing
        // one does.
        Assert.Equal((4, 2, 3, 2, 2), (Clips("Brommel/Intro"), Clips("Brommel/End"), Clips("Brommel/Encourage"), Clips("Brommel/Help"), Clips("Brommel/Award")));
        Assert.Equal(6, Clips("Mossik/Intro"));
        foreach (var clip in new[] { "Brommel/Diploma/012_01", "Brommel/BonusInventions/010_02", "Mossik/Diploma/005_06", "Mossik/Diploma/005_04" })
            Assert.True(resources.Load<AudioClip>(folder + "/" + clip) is { Length: > 0.5f }, folder + "/" + clip);
    }
}
