namespace Workshop.Desktop.Automation;

/// <summary>A parsed automation script: its file and its steps in order.</summary>
public sealed record AutomationScript(string File, IReadOnlyList<ScriptStep> Steps);

/// <summary>A script line that cannot be read; the message is the whole "script: line N: ..." text.</summary>
public sealed class ScriptParseException(string message) : Exception(message);
