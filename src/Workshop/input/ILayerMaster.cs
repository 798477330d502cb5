namespace Workshop.Input;

/// <summary>Named layers handed out at run time, and 32-bit masks built from them.</summary>
public interface ILayerMaster
{
    int GetLayer(string? layerName);
    int AddLayer(string? layerName);
    int RemoveLayer(string? layerName);
    int GetInclusiveMask(int[] layerIds);
    int GetInclusiveMask(int layerId);
    int GetExclusiveMask(int[] layerIds);
    int GetExclusiveMask(int layerId);
    void Reset();
    void PrintLayers();
}
