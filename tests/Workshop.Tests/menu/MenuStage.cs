using System.Numerics;
using Workshop.Core;
using Workshop.Input;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Core;

namespace Workshop.Tests.Menu;

/// <summary>
/// The shipped menu scene on the headless backend: stored completions before the first frame,
/// the real controller, scene manager and page controller, the mouse through the real touch
/// pipeline, and every effect the controller's effects source starts, with its time.
/// </summary>
public abstract class MenuStage : SpineFixture
{
    protected readonly HeadlessBackend Backend = new();
    protected World World = null!;
    protected readonly List<(double At, string Clip)> Played = [];
    private readonly HashSet<AudioVoice> _seen = [];

    /// <summary>The resource tree the menu is opened on: the shipped one, unless a test gives another.</summary>
    protected string Assets = AssetRoot.Find();

    /// <summary>Opens the menu with these inventions stored as completed.</summary>
    protected void Open(IEnumerable<int> completed, int seed = 5, Vector2? screen = null)
    {
        World = new World(Backend, assetRoot: Assets, seed: seed);
        if (screen is { } size) World.Device.ScreenSize = size;
        foreach (var k in completed) World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(k), 1);
        World.Scenes.LoadNow(Settings.MENU_SCENE_NAME);
        Step();
    }

    protected void Open(params int[] completed) => Open((IEnumerable<int>)completed);

    /// <summary>The menu over stored values as a hand-edited file may hold them (index, value).</summary>
    protected void OpenStored(IEnumerable<(int Index, int Value)> stored)
    {
        World = new World(Backend, assetRoot: Assets, seed: 5);
        foreach (var (k, value) in stored) World.Preferences.SetInt(Settings.StoredKeys.InventionCompleted(k), value);
        World.Scenes.LoadNow(Settings.MENU_SCENE_NAME);
        Step();
    }

    protected static IEnumerable<int> Range(int from, int toInclusive) => Enumerable.Range(from, toInclusive - from + 1);

    protected PageManager Menu => World.Find(GameController.OBJECT_NAME)!.GetComponent<PageManager>()!;
    protected bool HasMenu => World.Find(GameController.OBJECT_NAME)?.GetComponent<PageManager>() is not null;
    protected Camera Camera => World.MainCamera!;
    protected double Now => World.Time.Now;

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(GameTime.FixedStep);
            Listen();
        }
    }

    protected void Run(double seconds)
    {
        var until = World.Time.Now + seconds - 1e-9;
        while (World.Time.Now < until) Step();
    }

    /// <summary>Steps until the condition holds; fails after the timeout.</summary>
    protected void RunUntil(Func<bool> condition, double timeout = 10)
    {
        var until = World.Time.Now + timeout;
        while (!condition())
        {
            Assert.True(World.Time.Now < until, "timed out");
            Step();
        }
    }

    private void Listen()
    {
        if (GameController.audioSource is not { } effects) return;
        foreach (var voice in effects.Voices)
            if (_seen.Add(voice) && voice.Clip.ResourcePath.StartsWith("sfx/", StringComparison.Ordinal))
                Played.Add((World.Time.Now, voice.Clip.ResourcePath));
    }

    protected bool PlayedSince(double since, string clip) => Played.Any(p => p.At >= since - 1e-9 && p.Clip == clip);

    // ----- the mouse -----

    protected Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of an object's collider centre (its position without one).</summary>
    protected Vector2 ScreenOf(SceneObject obj) =>
        ScreenOf(obj.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center : obj.Transform.Position);

    protected void Press(Vector2 at) => Backend.Feed(i => { i.SetMousePosition(at); i.SetMouseButton(MouseButton.Left, true); });
    protected void MoveTo(Vector2 at) => Backend.Feed(i => i.SetMousePosition(at));
    protected void Release(Vector2 at) => Backend.Feed(i => { i.SetMousePosition(at); i.SetMouseButton(MouseButton.Left, false); });

    /// <summary>A press and a release one frame apart; returns once the release frame has run.</summary>
    protected void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
        Step(2);
    }

    protected void Tap(SceneObject obj) => Tap(ScreenOf(obj));

    /// <summary>A drag by dx screen pixels over some frames, released where it ends.</summary>
    protected void Drag(Vector2 from, float dx, int frames = 10)
    {
        Press(from);
        Step();
        for (var f = 1; f <= frames; f++)
        {
            MoveTo(from + new Vector2(dx * f / frames, 0));
            Step();
        }
        Release(from + new Vector2(dx, 0));
        Step();
    }

    /// <summary>A point of the swipe area between icons: the board's paper left of the first column.</summary>
    protected Vector2 BoardPoint => ScreenOf(new Vector3(-360, -27, 0));

    protected SceneObject Icon(string sceneName) => Menu.CenterPage!.inventionSlots.First(s => s?.Name == sceneName)!;

    protected static bool Active(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    protected int DotCount => Menu.Navigators.Count(d => d is not null);
}
