using System.Numerics;
using Workshop.Core;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

/// <summary>The shipped logo scene, run headless from its first frame.</summary>
public class LogoTests : GameTest
{
    private readonly World _world;
    private readonly LogoLogic _logo;
    private readonly double _start;

    public LogoTests()
    {
        _world = Game.Start(AssetRoot.Find());
        _world.Device.IsDebugBuild = false;
        _world.Scenes.LoadNow("Logo");
        _logo = _world.FindObjectOfType<LogoLogic>()!;
        Game.Step(); // the logo's first frame starts it
        _start = _world.Time.Now;
    }

    private double Elapsed => _world.Time.Now - _start;

    /// <summary>Every clip the logo starts, with the time and the pitch of its source.</summary>
    private List<(double Time, string Clip, float Pitch, bool Balloon)> RunUntil(Func<bool> done, double limit)
    {
        var seen = new HashSet<AudioVoice>(_logo.audioSource!.Voices.Concat(_logo.balloonAudioSource!.Voices));
        var started = new List<(double, string, float, bool)>();
        void Note()
        {
            foreach (var (source, balloon) in new[] { (_logo.audioSource!, false), (_logo.balloonAudioSource!, true) })
                foreach (var v in source.Voices)
                    if (seen.Add(v)) started.Add((Math.Round(Elapsed, 2), v.Clip.Name, source.Pitch, balloon));
        }
        while (!done() && Elapsed < limit)
        {
            Game.Step();
            Note();
        }
        return started;
    }

    [Fact]
    public void Without_a_tap_the_sounds_run_their_6_19_seconds_then_the_screen_fades_for_half_a_second_into_the_menu()
    {
        var sounds = RunUntil(() => _logo.alreadyTransitioning, 10);
        Assert.InRange(Elapsed, 6.19 - 1e-6, 6.19 + GameTime.FixedStep + 1e-6);
        Assert.True(_logo.SoundSequenceEnded);

        // Each wait ends within the frame it falls in.
        (double, string, float, bool)[] expected =
        [
            (0.09, "Q-hopp1", 1f, false), (0.49, "Q-hopp2", 1f, false), (0.89, "Quillhaven", 1f, false),
            (2.49, "PopZ", 0.7f, false), (2.79, "PopZ", 0.8f, false), (2.79, "Ballong3", 1.5f, true), (3.09, "PopZ", 0.9f, false),
            (3.27, "PopZ", 1.0f, false), (3.37, "PopZ", 1.05f, false), (3.52, "PopZ", 1.1f, false), (3.70, "PopZ", 1.2f, false),
            (3.98, "PopZ", 1.3f, false), (4.19, "KlockspelBlomma1", 1.3f, false),
        ];
        Assert.Equal(expected.Length, sounds.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal((expected[i].Item2, expected[i].Item3, expected[i].Item4), (sounds[i].Clip, sounds[i].Pitch, sounds[i].Balloon));
            Assert.InRange(sounds[i].Time, expected[i].Item1 - 1e-6, expected[i].Item1 + 0.02);
        }

        var transition = Elapsed;
        Assert.Equal(1f, _logo.audioSource!.Volume); // the sequence ended on its own: nothing to cut short
        while (_world.ActiveScene.Name == "Logo" && Elapsed < transition + 2) Game.Step();
        Assert.Equal("Menu", _world.ActiveScene.Name);
        Assert.InRange(Elapsed - transition, 0.5 - 1e-6, 0.5 + 3 * GameTime.FixedStep);
    }

    [Fact]
    public void A_tap_during_the_jumps_cuts_the_jingle_blackens_the_screen_and_brings_the_menu()
    {
        Game.StepSeconds(0.9);
        Assert.Contains(_logo.audioSource!.Voices, v => v.Clip.Name == "Quillhaven");
        Game.Backend.Feed(i => { i.SetMousePosition(new Vector2(400, 300)); i.SetMouseButton(MouseButton.Left, true); });
        Game.Step();
        var tap = Elapsed;
        Assert.True(_logo.alreadyTransitioning);

        var silentAt = double.NaN;
        var darkest = 0f;
        var sounds = RunUntil(() =>
        {
            if (double.IsNaN(silentAt) && _logo.audioSource.Volume <= 0) silentAt = Elapsed;
            if (Fade.instance?.image is { } image) darkest = Math.Max(darkest, image.Color.A);
            return _world.ActiveScene.Name != "Logo";
        }, 5);

        Assert.InRange(silentAt - tap, 0, 0.125 + 1e-6);
        Assert.Equal(1f, _logo.balloonAudioSource!.Volume); // the balloon is left alone
        // The fade turns the screen black over 0.5 s; the menu replaces the logo the frame it is black.
        Assert.True(darkest >= 0.95f, $"darkest {darkest}");
        Assert.Equal("Menu", _world.ActiveScene.Name);
        Assert.InRange(Elapsed - tap, 0.5 - 1e-6, 0.5 + 2 * GameTime.FixedStep);
        Assert.Empty(sounds); // the plops and the chime never came
        Assert.False(_logo.SoundSequenceEnded);
    }

    [Fact]
    public void The_first_touch_skips_too_and_a_second_press_changes_nothing()
    {
        Game.StepSeconds(3);
        Game.Backend.Feed(i => i.AddTouch(new TouchPoint(4, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began)));
        Game.Step();
        Assert.True(_logo.alreadyTransitioning);
        var fader = Fade.instance;
        Game.StepSeconds(0.2);
        Game.Backend.Feed(i => i.SetMouseButton(MouseButton.Left, true));
        Game.Step();
        Assert.Same(fader, Fade.instance);
        Game.StepSeconds(0.4);
        Assert.Equal("Menu", _world.ActiveScene.Name);
        Assert.Single(Game.Log.Containing("Scene loaded: Menu"));
    }

    [Fact]
    public void The_logo_scene_loads_its_art_without_a_fault()
    {
        Assert.DoesNotContain(Game.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(6, new[] { _logo.balloon, _logo.makersJingle, _logo.firstJump, _logo.secondJump, _logo.plop, _logo.chime }.Count(c => c is { Length: > 0 }));
    }
}
