namespace Workshop.Platform;

/// <summary>
/// A group of the mixer's tree ("Master/SFXSetting/SFX"). Sources send to a group; what they
/// are heard at is their own volume times the gains of every group down the path.
/// </summary>
public sealed class MixerGroup
{
    private readonly List<MixerGroup> _children = [];

    internal MixerGroup(Mixer mixer, string name, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
        parent?._children.Add(this);
    }

    public Mixer Mixer { get; }
    public string Name { get; }
    public string Path { get; }
    public MixerGroup? Parent { get; }
    public IReadOnlyList<MixerGroup> Children => _children;

    /// <summary>This group's own level in decibels (0 = unchanged); exposed parameters and snapshots set it.</summary>
    public float VolumeDb { get; set; }

    /// <summary>The linear gain of the whole path from the root to this group.</summary>
    public float EffectiveGain => Decibels.ToGain(VolumeDb) * (Parent?.EffectiveGain ?? 1f);

    public override string ToString() => Path;
}
