using Workshop.Platform;

namespace Workshop.Menu;

/// <summary>The menu's templates: a missing one is an error line and nothing built.</summary>
internal static class MenuTemplates
{
    public static SceneObject? Instantiate(World world, string template, Transform? parent = null)
    {
        var t = world.Resources.Load<Template>(template);
        if (t is null)
        {
            Log.Error($"Quillhaven: the menu's template \"{template}\" is missing.");
            return null;
        }
        return world.Instantiate(t, parent);
    }
}
