namespace Workshop.Platform.Headless;

/// <summary>No window, no sound device: input comes from tests or scripts through <see cref="Feed"/>.</summary>
public sealed class HeadlessBackend : IBackend, IRenderer, IAudioOutput, IInputSource, IInputInjector
{
    private readonly Queue<Action<InputState>> _feed = new();
    private Action<InputState>? _held;

    public IRenderer Renderer => this;
    public IAudioOutput Audio => this;
    public IInputSource Input => this;
    public bool CloseRequested => false;
    public bool HasWindow => false;
    public int FramesDrawn { get; private set; }
    public bool Minimized { get; private set; }

    /// <summary>Queues input for the next frame (one action per frame).</summary>
    public void Feed(Action<InputState> frameInput) => _feed.Enqueue(frameInput);

    /// <summary>Input written every frame from now on, before any queued frame (a held button, a mouse position).</summary>
    public void Hold(Action<InputState>? everyFrame) => _held = everyFrame;

    public void Poll(InputState input, World world)
    {
        input.BeginFrame();
        _held?.Invoke(input);
        if (_feed.Count > 0) _feed.Dequeue()(input);
    }

    public void Draw(World world) => FramesDrawn++;

    public void Update(World world, float deltaTime) { }

    public void Minimize() => Minimized = true;

    public bool SaveScreenshot(string file) => false;

    public void Dispose() { }
}
