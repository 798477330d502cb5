namespace Workshop.Platform;

/// <summary>
/// What a backend provides: drawing, sound output, input and the window. The game talks only to
/// these; the headless backend stands in for tests and --headless runs.
/// </summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }
    IAudioOutput Audio { get; }
    IInputSource Input { get; }

    /// <summary>True once the window was closed (never for headless).</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the loop should wait for real time between frames.</summary>
    bool HasWindow { get; }

    /// <summary>Sends the window to the background (the back key's "suspend").</summary>
    void Minimize();

    /// <summary>
    /// While the window is minimised or hidden: stops every sound and waits, reading window
    /// events, until it is shown again (or closed), then lets the sounds go on. The game clock
    /// does not run meanwhile. False when there was nothing to wait for.
    /// </summary>
    bool WaitWhileSuspended(World world) => false;

    /// <summary>Saves the last drawn frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string file);

    /// <summary>Reads how opaque sprite pictures are; opaque everywhere unless the backend has pixels.</summary>
    ISpriteAlphaSource SpriteAlpha => OpaqueSpriteAlpha.Instance;

    /// <summary>The open window's size in pixels (null without a window): the screen size before the first frame.</summary>
    System.Numerics.Vector2? WindowSize => null;
}

public interface IRenderer
{
    void Draw(World world);

    /// <summary>Pictures the scene drew or may draw are still being made ready (a fade-in waits for them).</summary>
    bool Preparing => false;

    /// <summary>The pictures of this scene stay ready when it is left: the game keeps coming back to it.</summary>
    void KeepPicturesOfScene(string sceneName) { }
}

/// <summary>
/// Makes voices heard. The engine keeps their time and state on the game clock and calls these;
/// an output that cannot play (headless, no sound device) ignores them and nothing else changes.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Once a frame, after the voices were advanced (streams are fed here).</summary>
    void Update(World world, float deltaTime);

    /// <summary>Starts a voice at its <see cref="AudioVoice.Time"/> with its volume, pitch and pan.</summary>
    void Play(AudioVoice voice) { }

    /// <summary>The voice ended or was stopped: release what plays it.</summary>
    void Stop(AudioVoice voice) { }

    void SetPaused(AudioVoice voice, bool paused) { }

    /// <summary>The voice's time was set while it plays.</summary>
    void Seek(AudioVoice voice) { }

    /// <summary>Every frame for each sounding voice: its volume, pitch and pan may have changed.</summary>
    void Apply(AudioVoice voice) { }
}

public interface IInputSource
{
    /// <summary>Writes this frame's input into the snapshot, before the frame's updates.</summary>
    void Poll(InputState input, World world);
}
