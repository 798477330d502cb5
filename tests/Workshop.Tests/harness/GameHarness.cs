using System.Numerics;
using System.Runtime.CompilerServices;
using Workshop.Platform;
using Workshop.Platform.Headless;

namespace Workshop.Tests.Harness;

/// <summary>
/// A headless game for one test: a world on a resource root, stepped by frames or by game time,
/// run until something holds, fed mouse, key and touch input at screen or world points, its log
/// captured and its temporary folders deleted on dispose.
/// </summary>
/// <remarks>
/// The game's state belongs to the world, so each <see cref="Start"/> begins from a fresh start's
/// state and nothing needs resetting.
/// </remarks>
public sealed class GameHarness : IDisposable
{
    private readonly List<TempFolder> _folders = [];
    private World? _world;
    private TempFolder? _assets;

    public GameHarness()
    {
        Log = new LogCapture();
    }

    public LogCapture Log { get; }
    public HeadlessBackend Backend { get; } = new();

    /// <summary>The seconds of game time one step advances.</summary>
    public float FrameTime { get; set; } = GameTime.FixedStep;

    public World World => _world ?? throw new InvalidOperationException("No world yet: call Start first.");
    public double Now => World.Time.Now;

    /// <summary>Runs after every frame the harness steps (recorders that look at each frame).</summary>
    public event Action? AfterFrame;

    /// <summary>
    /// A fresh world on this harness's backend (or the one given), the one stepped from now on.
    /// The resource root is the shipped tree unless another is named.
    /// </summary>
    public World Start(string? assetRoot = null, int seed = 0, Vector2? screen = null, IBackend? backend = null)
    {
        _world = new World(backend ?? Backend, assetRoot ?? AssetRoot.Find(), seed);
        if (screen is { } size) _world.Device.ScreenSize = size;
        return _world;
    }

    /// <summary>A temporary resource tree for the test to write, made on first use.</summary>
    public TempFolder Assets => _assets ??= TempFolder("workshop-assets-");

    /// <summary>A temporary folder deleted with the harness.</summary>
    public TempFolder TempFolder(string prefix = "workshop-")
    {
        var folder = new TempFolder(prefix);
        _folders.Add(folder);
        return folder;
    }

    // ----- time -----

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Steps until the game clock has advanced by the given seconds (the last frame may end a little past them).</summary>
    public void StepSeconds(double seconds)
    {
        var until = World.Time.Now + seconds - 1e-9;
        while (World.Time.Now < until) Step();
    }

    /// <summary>Steps until the condition holds; fails the test, naming the condition, when the game time runs out first.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 10, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var until = World.Time.Now + timeoutSeconds;
        while (!condition())
        {
            if (World.Time.Now >= until) Assert.Fail($"Timed out after {timeoutSeconds} s of game time waiting for: {what}");
            Step();
        }
    }

    // ----- input: each call below is one frame, unless it says otherwise -----

    /// <summary>Input for the next frame, without stepping (queued: one per frame).</summary>
    public void Feed(Action<InputState> input) => Backend.Feed(input);

    /// <summary>One frame with that input.</summary>
    public void Frame(Action<InputState>? input = null)
    {
        if (input is not null) Backend.Feed(input);
        Step();
    }

    public void Press(Vector2 screen) => Frame(i => { i.SetMousePosition(screen); i.SetMouseButton(MouseButton.Left, true); });
    public void MoveTo(Vector2 screen) => Frame(i => i.SetMousePosition(screen));
    public void Release(Vector2 screen) => Frame(i => { i.SetMousePosition(screen); i.SetMouseButton(MouseButton.Left, false); });

    /// <summary>The button let go where the mouse is.</summary>
    public void Release() => Frame(i => i.SetMouseButton(MouseButton.Left, false));

    /// <summary>A press and a release one frame apart.</summary>
    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    /// <summary>A press, a move there in even steps of a frame each, a release where it ended.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        Press(from);
        for (var f = 1; f <= moveFrames; f++) MoveTo(Vector2.Lerp(from, to, f / (float)moveFrames));
        Release(to);
    }

    public void PressKey(Key key)
    {
        Frame(i => i.SetKey(key, true));
        Frame(i => i.SetKey(key, false));
    }

    public void Type(string text) => Frame(i => i.AddTypedText(text));

    /// <summary>The screen point of a world point, through the main camera: what to press to hit it.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("No main camera to aim through.");
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose()
    {
        Log.Dispose();
        Backend.Dispose();
        foreach (var folder in _folders) folder.Dispose();
    }
}
