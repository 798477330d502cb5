using Workshop.Core;
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Workshop.Platform;

namespace Workshop.Tests.Content;

/// <summary>
/// Walks an invention scene's data and the templates it copies, and tries every resource path
/// they name: templates, and each component field whose type is a resource (sprites' atlases,
/// clips, sounds), plus the scene's hint picture, the element of its name in the "Hints" atlas
/// (one per stage for the bonus invention).
/// </summary>
internal static class SceneResources
{
    public const string HintAtlas = "Hints";

    public static List<string> Missing(World world, string sceneName)
    {
        var missing = new List<string>();
        var scene = world.Scenes.ReadSceneFile(sceneName);
        if (scene is null) return [$"{sceneName}: its scene file does not parse"];
        var visited = new HashSet<string>();
        foreach (var root in scene.Roots) Walk(world, scene.File, root, missing, visited);
        foreach (var hint in HintsOf(sceneName))
            if (world.Resources.Load<Atlas>(HintAtlas)?.GetElement(hint) is not { HasArt: true })
                missing.Add($"{sceneName}: no hint picture \"{hint}\" in the atlas \"{HintAtlas}\"");
        return missing;
    }

    /// <summary>The bonus invention has one hint picture per stage, "InventionFinale_0" and on.</summary>
    private static IEnumerable<string> HintsOf(string sceneName) =>
        sceneName == BuildSettings.INVENTION_BONUS
            ? Enumerable.Range(0, Settings.NR_OF_BONUS_INVENTION_STAGES).Select(i => sceneName + "_" + i)
            : [sceneName];

    private static void Walk(World world, string file, ObjectData data, List<string> missing, HashSet<string> visited)
    {
        if (data.TemplatePath is { } path)
        {
            var template = world.Resources.Load<Template>(path);
            if (template is null) missing.Add($"{file}: {data.DataPath}: template \"{path}\"");
            else if (visited.Add(path)) Walk(world, template.File.File, template.Root, missing, visited);
        }
        foreach (var component in data.Components)
        {
            var type = ComponentTypes.Find(component.TypeName);
            if (type is null)
            {
                missing.Add($"{file}: {data.DataPath}: component \"{component.TypeName}\"");
                continue;
            }
            foreach (var field in component.Fields.EnumerateObject())
            {
                if (ResourceType(type, field.Name) is not { } resourceType) continue;
                foreach (var resourcePath in Paths(field.Value))
                    if (world.Resources.Load(resourceType, resourcePath) is null)
                        missing.Add($"{file}: {data.DataPath}: {component.TypeName}.{field.Name}: {resourceType.Name} \"{resourcePath}\"");
            }
        }
        foreach (var child in data.Children) Walk(world, file, child, missing, visited);
    }

    /// <summary>The resource type a field holds, alone or in a list; null for other fields.</summary>
    private static Type? ResourceType(Type componentType, string fieldName)
    {
        var member = ValueConverter.FindMember(componentType, fieldName);
        var type = member switch { FieldInfo f => f.FieldType, PropertyInfo p => p.PropertyType, _ => null };
        if (type is null) return null;
        if (type.IsArray) type = type.GetElementType()!;
        else if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type)) type = type.GetGenericArguments()[0];
        type = Nullable.GetUnderlyingType(type) ?? type;
        return typeof(IResource).IsAssignableFrom(type) ? type : null;
    }

    private static IEnumerable<string> Paths(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => [value.GetString()!],
        JsonValueKind.Array => value.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!),
        _ => [],
    };
}
