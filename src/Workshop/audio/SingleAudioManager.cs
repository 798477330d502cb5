using Workshop.Core;
using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>The one-manager rule both audio managers follow.</summary>
internal static class SingleAudioManager
{
    /// <summary>
    /// Makes the manager the live one, or destroys its object when another lives already. The
    /// manager survives scene loads when the app settings say the game uses one.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T manager) where T : Component
    {
        if (instance is { IsDestroyed: false } live && live != manager)
        {
            manager.World.Destroy(manager.Object);
            return false;
        }
        instance = manager;
        if (AppSettings.Instance.usesAudioManager) manager.World.KeepAcrossLoads(manager.Object);
        else Log.Warning($"{typeof(T).Name} will only live in the Menu scene and then be destroyed. This can be changed in APP_SETTINGS.");
        return true;
    }
}
