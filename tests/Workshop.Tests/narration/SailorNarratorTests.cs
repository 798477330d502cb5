/*
 * Plays the shipped sailor scene step by step and follows the narrator through one visit and a
 * return. The constructor loads the scene and then adds a controller that survives loads and
 * carries the shared audio source. Run advances the game and records each newly seen voice in
 * _heard with the time and the clip path. The test reads that record, the narrator's collider
 * against the camera's half width and his running animation, and each check depends on the game
 * time used up by the steps before it.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Narration;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Narration;

/// <summary>The shipped sailor invention with its narrator: the real scene, templates, art and voice.</summary>
public class SailorNarratorTests : GameTest
{
    private readonly World _world;
    private readonly AudioSource _effects;
    private readonly List<(double At, string Clip)> _heard = [];
    private readonly HashSet<AudioVoice> _seen = [];

    public SailorNarratorTests()
    {
        _world = Game.Start(AssetRoot.Find());
        Settings.languageUsed = Settings.Language.en;
        _world.Scenes.LoadNow("InventionSailor");
        var controller = _world.CreateObject("_GameController");
        _world.KeepAcrossLoads(controller);
        _effects = controller.AddComponent<AudioSource>();
        GameController.audioSource = _effects;
        controller.AddComponent<TouchListener>();
    }

    private void Run(double seconds)
    {
        // The tiny margin absorbs rounding in the summed step times: a clock a hair short of the
        // target would otherwise trigger one step too many.
        var until = _world.Time.Now + seconds - 1e-9;
        while (_world.Time.Now < until)
        {
            Game.Step();
            // A voice stays in the list over many steps, so _seen lets it be recorded once, at the
            // first step that shows it.
            foreach (var v in _effects.Voices)
                if (_seen.Add(v)) _heard.Add((_world.Time.Now, v.Clip.ResourcePath));
        }
    }

    private Brommel Narrator => _world.Find("Brommel")!.GetComponent<Brommel>()!;
    private bool Plays(string clip) => Narrator.GetComponent<ObjectAnimation>()!.IsPlaying(clip);

    private static bool InView(Bounds b, float halfWidth) => b.Max.X <= halfWidth + 0.01f && b.Min.X >= -halfWidth;

    [Fact]
    public void He_walks_in_explains_the_sailor_with_its_picture_leaves_on_a_touch_and_comes_back_with_the_star()
    {
        var narrator = Narrator;
        var collider = narrator.GetComponent<BoxCollider>()!;
        var halfWidth = _world.MainCamera!.HalfWidth;
        Assert.True(collider.Bounds.Min.X >= halfWidth - 0.01f, "he starts beyond the right edge");

        Run(3.1);
        Assert.Equal(["en/004_03"], _heard.Select(h => h.Clip));
        Assert.True(InView(collider.Bounds, halfWidth), $"{collider.Bounds.Min.X}..{collider.Bounds.Max.X} is not in view");
        Assert.True(narrator.HintObject!.ActiveSelf);
        var picture = narrator.HintObject.FindChild("ThoughtBubble4/InventionSprite")!.GetComponent<Sprite>()!;
        Assert.Equal("InventionSailor", picture.CurrentElement!.Name);
        Assert.True(picture.CurrentElement.HasArt);

        var line = _world.Resources.Load<AudioClip>("en/004_03")!.Length;
        // The line is over after this wait, yet he is still on screen, so the touch below is what
        // sends him away.
        Run(line + 1.5);
        Assert.True(narrator.IsOnScreen);
        Game.Backend.Feed(i => i.AddTouch(new TouchPoint(1, new Vector2(20, 20), Vector2.Zero, TouchPhase.Began)));
        Run(1.2);
        Assert.True(Plays(Brommel.BROMMEL_OUT));
        Run(1.2);
        Assert.True(collider.Bounds.Min.X >= halfWidth - 0.01f, "he has left the picture");

        SceneManager.willCompletingInventionYieldAStar = true;
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Run(1.1);
        Assert.Contains(_heard[^1].Clip, new[] { "en/005_01", "en/005_02", "en/005_03" });
        Assert.True(InView(collider.Bounds, halfWidth));
        // One of three lines was picked, so the wait is taken from the clip that was really heard.
        Run(_heard[^1].Clip is { } c ? _world.Resources.Load<AudioClip>(c)!.Length + 3 : 0);
        Assert.Contains(_heard, h => h.Clip == "sfx/AwardPling");
        Assert.NotNull(_world.Find(Brommel.STAR_TEMPLATE));
    }
}
