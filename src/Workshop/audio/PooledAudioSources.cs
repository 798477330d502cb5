using Workshop.Platform;

namespace Workshop.Audio;

/// <summary>
/// The templates the effect pools are made of, each one object with one audio source, and the
/// one way the pools make a source from them.
/// </summary>
internal static class PooledAudioSources
{
    public const string TEMPLATE_2D = "Pooled2DAudioSource";
    public const string TEMPLATE_3D = "Pooled3DAudioSource";

    /// <summary>An instance of the template under the parent, keeping its local placement; null (logged) when it cannot be made.</summary>
    public static AudioSource? Create(World world, string templatePath, Transform parent)
    {
        var template = world.Resources.Load<Template>(templatePath);
        if (template is null)
        {
            Log.Error($"Audio pool under {parent.Path}: template \"{templatePath}\" not found; the pool has no source for it");
            return null;
        }
        var obj = world.Instantiate(template, parent);
        var source = obj?.GetComponent<AudioSource>();
        if (source is null) Log.Error($"Audio pool under {parent.Path}: template \"{templatePath}\" carries no AudioSource");
        return source;
    }

    /// <summary>What a source is reset to before a pool hands it out again.</summary>
    public static void ResetToDefaults(AudioSource source)
    {
        source.Clip = null;
        source.Loop = false;
        source.Pitch = 1f;
        source.Volume = 1f;
    }
}
