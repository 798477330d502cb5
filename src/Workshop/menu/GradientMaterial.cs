using Workshop.Core;

namespace Workshop.Menu;

/// <summary>
/// A named set of float properties shared by everything drawn with it, as a gradient shader reads
/// them ("_Start" and "_End": the heights where the gradient begins and ends).
/// </summary>
public sealed class GradientMaterial
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    internal GradientMaterial(string name) { Name = name; }

    public string Name { get; }

    /// <summary>The one material of that name in the current world.</summary>
    public static GradientMaterial Get(string name)
    {
        var shared = GameWorld.Current.GradientMaterials;
        lock (shared)
        {
            if (!shared.TryGetValue(name, out var material)) shared[name] = material = new GradientMaterial(name);
            return material;
        }
    }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);
    public void SetFloat(string property, float value) => _floats[property] = value;
}
