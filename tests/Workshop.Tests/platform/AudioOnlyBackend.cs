/*
 * Passes on the renderer and input of a headless backend but returns the audio output it was
 * given; Dispose releases the headless backend and leaves that output to whoever supplied it.
 */
using Workshop.Platform;
using Workshop.Platform.Headless;

namespace Workshop.Tests.Platform;

/// <summary>The headless backend with a sound output of the test's choosing.</summary>
internal sealed class AudioOnlyBackend(IAudioOutput audio) : IBackend
{
    private readonly HeadlessBackend _headless = new();
    public IRenderer Renderer => _headless.Renderer;
    public IAudioOutput Audio => audio;
    public IInputSource Input => _headless.Input;
    public bool CloseRequested => false;
    public bool HasWindow => false;
    public void Minimize() { }
    public bool SaveScreenshot(string file) => false;
    public void Dispose() => _headless.Dispose();
}
