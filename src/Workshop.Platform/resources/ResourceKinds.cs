/*
 * Ties each resource type to its loader and file endings on a world's Resources, which later picks
 * the loader by type.
 */
namespace Workshop.Platform;

/// <summary>The kinds of resource the engine layer knows, and the files they come from.</summary>
internal static class ResourceKinds
{
    public const string TemplateExtension = ".template.json";

    public static void RegisterAll(World world)
    {
        var r = world.Resources;
        r.Register((path, file) => LoadTemplate(path, r.NameOf(file), file), TemplateExtension);
        r.Register(TextAsset.Load, ".xml", ".txt");
        r.Register(Atlas.Load, Atlas.Extension);
        r.Register((path, file) => DataAsset.Load(path, r.NameOf(file), file), DataAsset.Extension);
        r.Register(AudioClip.Load, AudioClip.Extensions);
        // The lambda reads world.Audio when a mixer is loaded, not at registration.
        r.Register((path, file) => Mixer.Load(path, r.NameOf(file), file, world.Audio), Mixer.Extension);
        r.Register((path, file) => ObjectAnimationClip.Load(r, path, file), ObjectAnimationClip.Extension);
    }

    /// <summary>
    /// Exactly one root is required: unreadable text, a failed parse, no root or two roots give
    /// null, which Resources caches.
    /// </summary>
    private static Template? LoadTemplate(string path, string name, string file) =>
        DataJson.ReadText(name, file) is { } json && ObjectFileParser.ParseTemplate(name, json) is { Roots.Count: 1 } parsed
            ? new Template(path, parsed) : null;
}
