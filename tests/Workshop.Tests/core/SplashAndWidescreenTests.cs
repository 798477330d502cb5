/*
 * Tests the splash screen's way to the next scene and the support for very wide screens, on a
 * small asset root written to a temporary folder. The constructor lays down two scenes, NewWorld
 * sets the screen and loads Splash, and each test adds the component it is about and steps the
 * game clock. The scene Next serves both groups: it is where the splash leads, and its
 * switched-off fitter shows whether the widescreen support has touched it.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

public class SplashAndWidescreenTests : GameTest
{
    private readonly string _root;

    public SplashAndWidescreenTests()
    {
        _root = Game.TempFolder("workshop-splash-").Root;
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "BaseComponent2"));
        // The fade canvas is copied from the real assets, so the fades run on the same template as
        // in the game.
        File.Copy(Path.Combine(AssetRoot.Find(), "BaseComponent2", "FadeCanvas.template.json"), Path.Combine(_root, "BaseComponent2", "FadeCanvas.template.json"));
        // The fitter is stored switched off, so finding it on after loading can only be the work
        // of the widescreen support.
        File.WriteAllText(Path.Combine(_root, "Scenes", "Next.scene.json"),
            """{ "objects": [ { "name": "Panel", "children": [ { "name": "Picture", "components": [ { "type": "AspectRatioFitter", "Enabled": false } ] } ] } ] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes", "Splash.scene.json"), """{ "objects": [ { "name": "Splash" } ] }""");
    }

    private World NewWorld(Vector2 screen)
    {
        var world = Game.Start(_root);
        // The size has to be set before a test adds SuperWidescreenSupport, which judges the
        // screen as soon as it is added.
        world.Device.ScreenSize = screen;
        world.Scenes.LoadNow("Splash");
        return world;
    }

    private (World World, LoadLevelOnClick Loader) NewSplash(bool fadeOut = true)
    {
        var world = NewWorld(new Vector2(1280, 720));
        var loader = world.Find("Splash")!.AddComponent<LoadLevelOnClick>();
        // The fields are set between AddComponent and the first step, so the component's first
        // frame already sees them.
        loader.nextLevel = "Next";
        loader.fadeOut = fadeOut;
        Game.Step();
        return (world, loader);
    }

    /// <summary>
    /// Measures game time, not real time. If the scene never comes, the loop ends at the limit and
    /// returns about 5, which lies outside the callers' ranges, so the test fails instead of
    /// hanging.
    /// </summary>
    private double TimeToScene(World world, string name, double limit = 5)
    {
        var start = world.Time.Now;
        while (world.ActiveScene.Name != name && world.Time.Now - start < limit) Game.Step();
        return world.Time.Now - start;
    }

    [Theory]
    [InlineData(true, 2.5)]   // shown for 2 s, then half a second of fade-out
    [InlineData(false, 2.0)]
    public void Without_a_tap_the_splash_shows_its_time_then_lets_the_next_scene_in(bool fadeOut, double expected)
    {
        var (world, _) = NewSplash(fadeOut);
        var skips = 0;
        LoadLevelOnClick.onSkipEvent += () => skips++;
        // NewSplash has already run one frame of 1/60 s, about 0.017 s, before timing starts. The
        // lower margin of 0.02 allows for it.
        Assert.InRange(TimeToScene(world, "Next"), expected - 0.02, expected + 0.05);
        Assert.Equal(0, skips);
    }

    [Fact]
    public void A_tap_during_the_fade_in_still_reaches_the_next_scene_and_raises_the_skip_once()
    {
        var (world, loader) = NewSplash();
        var skips = 0;
        LoadLevelOnClick.onSkipEvent += () => skips++;
        Game.StepSeconds(0.1);
        // The press and the release are fed on either side of a step, so that one frame sees the
        // button down. About 0.13 s have passed by then, and with the scene due at 1.0 s some 0.87
        // s remain, inside the range below.
        Game.Backend.Feed(i => i.SetMouseButton(MouseButton.Left, true));
        Game.Step();
        Assert.True(loader.isLoading);
        Game.Backend.Feed(i => i.SetMouseButton(MouseButton.Left, false));
        // The fade-in ends at 0.5 s, then the fade-out runs its 0.5 s.
        Assert.InRange(TimeToScene(world, "Next"), 0.8, 1.0);
        Assert.Equal(1, skips);
    }

    [Fact]
    public void On_a_16_by_9_screen_the_widescreen_support_removes_itself_and_changes_nothing()
    {
        var world = NewWorld(new Vector2(1920, 1080));
        world.CreateObject("Widescreen").AddComponent<SuperWidescreenSupport>();
        // One frame is needed for the removal to take effect before the object is looked up.
        Game.Step();
        Assert.Null(SuperWidescreenSupport.instance);
        Assert.Null(world.Find("Widescreen"));
        world.Scenes.LoadNow("Next");
        Assert.False(world.Find("Picture")!.GetComponent<AspectRatioFitter>()!.Enabled);
    }

    [Fact]
    public void On_a_2_by_1_screen_it_stays_and_switches_on_the_fitters_of_every_later_scene()
    {
        // 2000 by 1000 is a ratio of 2, above the 1.78 of 16 by 9.
        var world = NewWorld(new Vector2(2000, 1000));
        world.CreateObject("Widescreen").AddComponent<SuperWidescreenSupport>();
        // No step has run yet, so this also shows that detection happens when the component is
        // added.
        Assert.Single(Game.Log.Containing("Super Widescreen detected!"));
        world.Scenes.LoadNow("Next");
        Assert.NotNull(SuperWidescreenSupport.instance);
        Assert.True(world.Find("Picture")!.GetComponent<AspectRatioFitter>()!.Enabled);
        Assert.Single(Game.Log.Containing("Found Picture applying AspectRatioFitter"));

        // A second one finds the instance and goes.
        world.CreateObject("Widescreen2").AddComponent<SuperWidescreenSupport>();
        Game.Step();
        Assert.Null(world.Find("Widescreen2"));
        // The first object was made before Next was loaded, so finding it here shows that it
        // outlives a change of scene, as it must to serve later ones.
        Assert.NotNull(world.Find("Widescreen"));
    }
}
