namespace Workshop.Platform;

/// <summary>The kinds of resource the engine layer knows, and the files they come from.</summary>
internal static class ResourceKinds
{
    public const string TemplateExtension = ".template.json";

    public static void RegisterAll(World world)
    {
        var r = world.Resources;
        r.Register((path, file) => ObjectFileParser.ParseTemplate(Path.GetRelativePath(r.Root, file), File.ReadAllText(file)) is { Roots.Count: 1 } f
            ? new Template(path, f) : null, TemplateExtension);
        r.Register(TextAsset.Load, ".xml", ".txt");
        r.Register(Atlas.Load, Atlas.Extension);
        r.Register((path, file) => DataAsset.Load(r.Root, path, file), DataAsset.Extension);
        r.Register(AudioClip.Load, AudioClip.Extensions);
        r.Register((path, file) => Mixer.Load(path, file, world.Audio), Mixer.Extension);
        r.Register((path, file) => ObjectAnimationClip.Load(r, path, file), ObjectAnimationClip.Extension);
    }
}
