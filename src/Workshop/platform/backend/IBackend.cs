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

    /// <summary>Saves the last drawn frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string file);

    /// <summary>Reads how opaque sprite pictures are; opaque everywhere unless the backend has pixels.</summary>
    ISpriteAlphaSource SpriteAlpha => OpaqueSpriteAlpha.Instance;
}

public interface IRenderer
{
    void Draw(World world);
}

public interface IAudioOutput
{
    /// <summary>Once a frame, after the updates: advances playing sources on the game clock.</summary>
    void Update(World world, float deltaTime);
}

public interface IInputSource
{
    /// <summary>Writes this frame's input into the snapshot, before the frame's updates.</summary>
    void Poll(InputState input, World world);
}
