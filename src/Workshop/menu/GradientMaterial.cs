namespace Workshop.Menu;

/// <summary>
/// A named set of float properties shared by everything drawn with it, as a gradient shader reads
/// them ("_Start" and "_End": the heights where the gradient begins and ends).
/// </summary>
public sealed class GradientMaterial
{
    private static readonly Dictionary<string, GradientMaterial> Shared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    private GradientMaterial(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The one material of that name for the whole process.</summary>
    public static GradientMaterial Get(string name)
    {
        lock (Shared)
        {
            if (!Shared.TryGetValue(name, out var material)) Shared[name] = material = new GradientMaterial(name);
            return material;
        }
    }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);
    public void SetFloat(string property, float value) => _floats[property] = value;
}
