using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>Switches a whole subtree: the object and every descendant get the same own active flag.</summary>
internal static class Hierarchy
{
    public static void SetActiveRecursively(SceneObject? obj, bool active)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.SetActive(active);
        foreach (var child in obj.Transform.Children.ToArray()) SetActiveRecursively(child.Object, active);
    }
}
