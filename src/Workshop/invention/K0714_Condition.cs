using Workshop.Platform;

namespace Workshop.Invention;

/// <summary>
/// A rule over the scene: every object of one list is active and every object of the other is
/// inactive. It guards placing and taking out a part, and on the lever's object it is the win
/// condition (normally: the components that show the required parts are active).
/// Scene data: <c>{"type": "K0714_Condition", "needsToBeActive": ["Invention/Sail"],
/// "needsToBeInactive": []}</c>, lists of object paths.
/// </summary>
public sealed class K0714_Condition : Component
{
    public List<SceneObject> needsToBeActive = [];
    public List<SceneObject> needsToBeInactive = [];

    public bool Evaluate() => CheckRequiredState(true, needsToBeActive) && CheckRequiredState(false, needsToBeInactive);

    /// <summary>True when every object's activity (in the hierarchy, so a hidden parent hides it) equals the wanted one.</summary>
    public static bool CheckRequiredState(bool active, IReadOnlyList<SceneObject?>? objects)
    {
        if (objects is null) return true;
        foreach (var obj in objects)
            if (IsActive(obj) != active) return false;
        return true;
    }

    /// <summary>A destroyed or missing object counts as inactive.</summary>
    internal static bool IsActive(SceneObject? obj) => obj is { IsDestroyed: false, ActiveInHierarchy: true };
}
