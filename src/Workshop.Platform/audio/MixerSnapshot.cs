namespace Workshop.Platform;

/// <summary>A named set of parameter values of a mixer; a transition moves the mixer to them over time.</summary>
public sealed class MixerSnapshot
{
    internal MixerSnapshot(Mixer mixer, string name, IReadOnlyDictionary<string, float> values)
    {
        Mixer = mixer;
        Name = name;
        Values = values;
    }

    public Mixer Mixer { get; }
    public string Name { get; }

    /// <summary>Parameter name to level in decibels.</summary>
    public IReadOnlyDictionary<string, float> Values { get; }

    /// <summary>Moves the mixer's parameters to this snapshot over that many seconds of game time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
