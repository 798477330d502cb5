using System.Text;
using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Input;

/// <summary>
/// The world's layer names. Numbers are handed out upward from 12 and never reused; masks use
/// a number modulo 32, so twenty names fit before masks wrap onto the low layers.
/// </summary>
public sealed class LayerMaster : ILayerMaster
{
    public static readonly int INITIAL_LAYER_INDEX = 12;
    private const int initialSize = 5;
    /// <summary>The current world's hub (<see cref="GameWorld"/> owns it).</summary>
    private static LayerMaster referance => GameWorld.Current.Layers;

    private readonly Dictionary<string, int> layerToValue = new(initialSize);
    private int layerIndex;

    internal LayerMaster() => Reset();

    public static LayerMaster Instance => referance;

    public int GetLayer(string? layerName) =>
        layerName is not null && layerToValue.TryGetValue(layerName, out var v) ? v : -1;

    public int AddLayer(string? layerName)
    {
        if (layerName is null) return -1;
        if (layerToValue.TryGetValue(layerName, out var known)) return known;
        layerToValue[layerName] = layerIndex;
        return layerIndex++;
    }

    public int RemoveLayer(string? layerName)
    {
        if (layerName is null || !layerToValue.Remove(layerName, out var v)) return -1;
        return v;
    }

    public int GetInclusiveMask(int[] layerIds)
    {
        var mask = 0;
        foreach (var id in layerIds) mask |= Bit(id);
        return mask;
    }

    public int GetInclusiveMask(int layerId) => Bit(layerId);
    public int GetExclusiveMask(int[] layerIds) => ~GetInclusiveMask(layerIds);
    public int GetExclusiveMask(int layerId) => ~Bit(layerId);

    // Negative ids wrap like positive ones, onto 0..31.
    private static int Bit(int id) => 1 << (((id % 32) + 32) % 32);

    public void Reset()
    {
        layerToValue.Clear();
        layerToValue["default"] = 0;
        layerIndex = INITIAL_LAYER_INDEX;
    }

    public void PrintLayers()
    {
        var sb = new StringBuilder("Layers: \n");
        foreach (var (name, value) in layerToValue) sb.Append("key: ").Append(name).Append(", value: ").Append(value).Append('\n');
        Log.Info(sb.ToString());
    }
}
