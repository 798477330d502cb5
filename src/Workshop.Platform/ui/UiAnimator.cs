namespace Workshop.Platform;

/// <summary>A state of an <see cref="UiAnimator"/>: its name and the animation clip it plays.</summary>
public sealed class UiAnimatorState
{
    public string Name = "";
    public string? Clip;

    /// <summary>A state to go on to after <see cref="Duration"/> seconds (an opening pop that settles into idle); null stays.</summary>
    public string? Next;
    public float Duration;
}

/// <summary>A move from a state ("Any" for every state) to another when a trigger is set.</summary>
public sealed class UiAnimatorTransition
{
    public string From = "Any";
    public string Trigger = "";
    public string To = "";
}

/// <summary>
/// The animation controller of a pop-up: named states, each playing a clip, and transitions
/// taken when a trigger is set ("Fail", "Open"). A set trigger waits until a transition uses it,
/// at most one transition a frame, as such controllers do. Entering a state plays its clip on the
/// object's <see cref="ObjectAnimation"/> when that has one of the name; <see cref="StateEntered"/>
/// tells anyone else which state began.
/// </summary>
public sealed class UiAnimator : Component, IFrameUpdate
{
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private float _timeInState;

    public string DefaultState { get; set; } = "Idle";
    public List<UiAnimatorState> States { get; set; } = [];
    public List<UiAnimatorTransition> Transitions { get; set; } = [];

    public string CurrentState { get; private set; } = "";
    public float TimeInState => _timeInState;

    /// <summary>The state's name and its clip (null when it has none).</summary>
    public event Action<string, string?>? StateEntered;

    protected internal override void OnEnabled()
    {
        _triggers.Clear();
        Enter(DefaultState);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void OnFrame(float deltaTime)
    {
        _timeInState += deltaTime;
        foreach (var t in Transitions)
        {
            if (!_triggers.Contains(t.Trigger) || (t.From != "Any" && t.From != CurrentState)) continue;
            _triggers.Remove(t.Trigger);
            Enter(t.To);
            return;
        }
        if (StateOf(CurrentState) is { Next: { } next, Duration: var d } && _timeInState >= d) Enter(next);
    }

    private UiAnimatorState? StateOf(string name) => States.FirstOrDefault(s => s.Name == name);

    private void Enter(string name)
    {
        var state = StateOf(name);
        if (state is null && States.Count > 0)
            Log.Warning($"UiAnimator on {Object.Path}: no state \"{name}\"");
        CurrentState = name;
        _timeInState = 0;
        if (state?.Clip is { } clip && GetComponent<ObjectAnimation>() is { } player && player[clip] is not null) player.Play(clip);
        StateEntered?.Invoke(name, state?.Clip);
    }
}
