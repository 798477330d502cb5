namespace Workshop.Platform;

/// <summary>
/// What a timed sequence waits for before its next step. The legal waits are:
/// <see cref="Seconds"/> (game time), <see cref="NextFrame"/>, <see cref="EndOfFrame"/> (after drawing),
/// <see cref="Until"/> (a condition checked once a frame) and <see cref="For(IEnumerator{Wait})"/>
/// (another sequence run to its end inside this one) or <see cref="For(SequenceHandle)"/> (a
/// sequence running elsewhere).
/// </summary>
public abstract class Wait
{
    private Wait() { }

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());
    public static Wait For(IEnumerator<Wait> sequence) => new NestedWait(sequence);
    public static Wait For(SequenceHandle handle) => new UntilWait(() => !handle.IsRunning);

    internal sealed class SecondsWait(float seconds) : Wait { public float Duration { get; } = seconds; }
    internal sealed class NextFrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class UntilWait(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
    internal sealed class NestedWait(IEnumerator<Wait> sequence) : Wait { public IEnumerator<Wait> Sequence { get; } = sequence; }
}
