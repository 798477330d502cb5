namespace Workshop.Platform;

/// <summary>
/// Input written by automation or tests on top of what the devices report. A backend that
/// implements it applies the held input every frame, then one queued frame's input, after it has
/// read its own devices.
/// </summary>
public interface IInputInjector
{
    /// <summary>Queues input for one coming frame (one action per frame, in order).</summary>
    void Feed(Action<InputState> frameInput);

    /// <summary>Input written every frame from now on (a held button, a mouse position); null stops it.</summary>
    void Hold(Action<InputState>? everyFrame);
}
