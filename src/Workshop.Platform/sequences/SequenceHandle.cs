namespace Workshop.Platform;

/// <summary>A running timed sequence: the stack of nested iterators and what the top one waits for.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(Component owner) { Owner = owner; }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator<Wait>> Stack = new();
    internal Wait? Waiting;
    internal double ResumeAt;
    internal long ResumeFrame;
}
