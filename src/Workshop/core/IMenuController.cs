namespace Workshop.Core;

/// <summary>
/// The menu's page controller as the scene manager drives it. The world's
/// <see cref="GameWorld.MenuController"/> adds it to the persistent object each time the menu is
/// entered; it is removed when another scene has been loaded.
/// </summary>
public interface IMenuController
{
    /// <summary>The page to show when the menu is built.</summary>
    void SetCurrentPage(int pageIndex);

    /// <summary>Builds the menu on its current page.</summary>
    void BuildMenu();

    /// <summary>
    /// Builds the menu after a completed invention: records the completion, builds the page and
    /// plays the rewards (star, medal, next page, bonus page).
    /// </summary>
    void BuildAfterCompletion(int returnPageIndex, int completedInventionIndex);
}
