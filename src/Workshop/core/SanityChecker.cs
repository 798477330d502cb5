using Workshop.Platform;

namespace Workshop.Core;

/// <summary>Debug-build checks of the game's content; they log and never stop the game.</summary>
public static class SanityChecker
{
    /// <summary>Every invention needs an icon of exactly its scene name in the menu atlas.</summary>
    public static void SanityCheckIcons(IEnumerable<string> atlasElementNames)
    {
        var names = new HashSet<string>(atlasElementNames, StringComparer.Ordinal);
        foreach (var sceneName in BuildSettings.FULL_INVENTION_ORDER)
            if (!names.Contains(sceneName))
                Log.Error("Quillhaven: Missing Icon for invention with sceneName: " + sceneName);
    }
}
