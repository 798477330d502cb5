/*
 * Carries one parsed script line as data: Kind selects the action or check, and fields left unset
 * hold defaults that look like real values.
 */
using Workshop.Platform;

namespace Workshop.Desktop.Automation;

public enum StepKind
{
    Wait, WaitScene, WaitLog,
    Press, Move, Release, Tap, Drag,
    Key, Type,
    SetPref, DeletePref,
    ExpectScene, ExpectPref, ExpectNoPref, ExpectLog, ExpectNoLog, ExpectActive,
    Shot, Dump, Quit,
}

public enum PrefKind { Int, Float, String }

/// <summary>One line of an automation script, parsed; only the fields its kind uses are set.</summary>
public sealed record ScriptStep(int Line, StepKind Kind)
{
    public double Seconds { get; init; }
    public string Text { get; init; } = "";
    public string Value { get; init; } = "";
    public ScriptPoint From { get; init; }
    public ScriptPoint To { get; init; }
    public Key Key { get; init; }
    /// <summary>
    /// Reads as Int, the enum's zero value, when never set, so Kind must be checked first.
    /// </summary>
    public PrefKind PrefKind { get; init; }
    public bool Flag { get; init; }
}
