using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

public class FadeAndBootTests : GameTest
{
    private readonly string _root;

    public FadeAndBootTests()
    {
        _root = Game.TempFolder("workshop-fade-").Root;
        var shipped = AssetRoot.Find();
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "BaseComponent2"));
        File.Copy(Path.Combine(shipped, "BaseComponent2", "FadeCanvas.template.json"), Path.Combine(_root, "BaseComponent2", "FadeCanvas.template.json"));
        File.Copy(Path.Combine(shipped, "Scenes", "Boot.scene.json"), Path.Combine(_root, "Scenes", "Boot.scene.json"));
        foreach (var scene in new[] { "Logo", "Other" })
            File.WriteAllText(Path.Combine(_root, "Scenes", scene + ".scene.json"), $$"""{ "objects": [ { "name": "{{scene}}Root" } ] }""");
    }

    private World NewWorld()
    {
        var world = Game.Start(_root);
        world.Scenes.LoadNow("Other");
        return world;
    }

    private static float ImageAlpha => Fade.instance!.image!.Color.A;

    [Fact]
    public void The_first_fade_makes_the_fader_which_fades_linearly_from_its_first_frame_and_completes_once()
    {
        var world = NewWorld();
        var completed = 0;
        Fade.FadeScreen(0, 1, 0.5f, new Color(0.2f, 0.1f, 0, 1), () => completed++);
        Assert.NotNull(Fade.instance);
        Assert.Equal(new Color(0.2f, 0.1f, 0, 0), Fade.instance!.image!.Color);
        Assert.False(Fade.instance.fading);

        Game.Step(); // its first frame starts the fade
        Assert.True(Fade.instance.fading);
        Assert.True(Fade.instance.CatchesInput);
        Game.StepSeconds(0.25);
        Assert.InRange(ImageAlpha, 0.45f, 0.55f);
        Game.StepSeconds(0.3);
        Assert.Equal((1, 1f, false), (completed, ImageAlpha, Fade.instance.fading));
        Assert.True(Fade.instance.CatchesInput); // a black screen keeps blocking touches

        Game.StepSeconds(1);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_fade_asked_for_while_one_runs_is_dropped_with_its_completion()
    {
        var world = NewWorld();
        var calls = new List<string>();
        Fade.FadeScreen(0, 1, 0.5f, Color.Black, () => calls.Add("first"));
        Game.Step(2);
        Fade.FadeScreen(1, 0, 0.2f, Color.White, () => calls.Add("second"));
        Game.StepSeconds(1);
        Assert.Equal(["first"], calls);
        Assert.Equal(Color.Black, Fade.instance!.image!.Color);

        // Idle again: the same fader runs the next fade at once, and a fade to clear lets touches through.
        var fader = Fade.instance;
        Fade.FadeScreen(1, 0, 0.2f, Color.Black, () => calls.Add("third"));
        Game.StepSeconds(0.3);
        Assert.Same(fader, Fade.instance);
        Assert.Equal(["first", "third"], calls);
        Assert.False(fader.CatchesInput);
        Assert.Equal(0f, ImageAlpha);
    }

    [Fact]
    public void The_fader_goes_with_its_scene_and_the_next_scene_makes_its_own()
    {
        var world = NewWorld();
        Fade.FadeScreen(0, 1, 0.1f, Color.Black, null);
        var first = Fade.instance;
        Game.StepSeconds(0.2);
        world.Scenes.LoadNow("Logo");
        Assert.Null(Fade.instance);
        Fade.FadeScreen(0, 1, 0.1f, Color.Black, null);
        Assert.NotSame(first, Fade.instance);
    }

    [Fact]
    public void Without_the_fader_template_whatever_waits_for_the_fade_still_happens()
    {
        var world = Game.Start(Path.GetTempPath());
        var completed = false;
        Fade.FadeScreen(0, 1, 0.5f, Color.Black, () => completed = true);
        Assert.True(completed);
        Assert.Single(Game.Log.Containing("\"BaseComponent2/FadeCanvas\" is missing"));
        _ = world;
    }

    [Theory]
    [InlineData(PlatformKind.Linux, "Logo")]
    [InlineData(PlatformKind.Windows, "Logo")]
    [InlineData(PlatformKind.Android, "Boot")] // the Android build's first scene switches LoadLogo on instead
    public void The_first_scene_goes_on_to_the_logo_once_on_the_desktop(PlatformKind platform, string expected)
    {
        var world = Game.Start(_root);
        world.Device.Platform = platform;
        var loads = new List<string>();
        world.Scenes.SceneLoaded += s => loads.Add(s.Name);
        world.Scenes.LoadNow("Boot");
        Game.Step(5);
        Assert.Equal(expected, world.ActiveScene.Name);
        Assert.Equal(["Boot", .. expected == "Logo" ? new[] { "Logo" } : []], loads);
    }

    [Fact]
    public void LoadLogo_goes_to_the_logo_when_asked_to()
    {
        var world = NewWorld();
        world.Device.Platform = PlatformKind.Android;
        world.CreateObject("Boot").AddComponent<LoadLogo>();
        Game.Step(2);
        Assert.Equal("Logo", world.ActiveScene.Name);
    }
}
