namespace Workshop.Core;

/// <summary>
/// Where the child is and what the invention being played decides: set by the scene manager
/// when an invention is opened, read by the lever, the narrator and the menu on return.
/// </summary>
public sealed class Visit
{
    /// <summary>The scene being shown or being moved to.</summary>
    public string currentSceneName = Settings.MENU_SCENE_NAME;

    public int InventionIndex;

    /// <summary>The menu page to come back to.</summary>
    public int ReturnPageIndex;

    /// <summary>Completing it earns its star: it was not completed before.</summary>
    public bool willCompletingInventionYieldAStar = true;

    /// <summary>It is the last regular invention not yet completed.</summary>
    public bool willCompletingInventionUnlocksBonus;

    /// <summary>The invention reported a completion since it was opened.</summary>
    public bool IsInventionCompleted;
}
