namespace Workshop.Platform;

/// <summary>What is wrong with one field bound from data ("Probe.Speed", "expected a number, found \"fast\"").</summary>
public readonly record struct FieldFault(string Field, string What)
{
    public override string ToString() => $"{Field}: {What}";
}
