using System.Globalization;
using System.Text;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Menu;
using Workshop.Platform;

namespace Workshop.Desktop.Automation;

/// <summary>
/// The whole game played from the boot scene on a new data directory, as a child plays it: the
/// logo tapped away, then page by page every regular invention of the catalogue opened from its
/// icon, its parts dragged onto their gaps and the lever pulled (the steps its description gives),
/// the praise waited for and the home button tapped; back in the menu its star is checked, the
/// next page's locks after the page's fourth completion, and a swipe turns to the next page. After
/// the last one the menu slides to the bonus page by itself, and the bonus icon opens its invention.
/// Made from the catalogue and the descriptions, so a new invention joins by itself.
/// </summary>
public static class WholeGamePlayScript
{
    /// <summary>The menu's line when it is built after a completion, followed by the invention index.</summary>
    public const string CompletionLine = "completedInventionIndex: ";

    /// <summary>Where the window run saves its shots: each page full of stars, and the bonus page.</summary>
    public const string ShotFolder = "out";

    /// <summary>The script for the catalogue's regular inventions, or null (one error line naming the scene) when one is not described.</summary>
    public static string? For(World world)
    {
        var order = BuildSettings.FULL_INVENTION_ORDER;
        var regular = new List<RegularInvention>();
        foreach (var scene in order.Take(order.Length - 1))
        {
            if (InventionSceneFormat.Read(world, scene) is not { } description)
            {
                Log.Error($"Workshop: the whole-game play script cannot play {scene}: there is no {SceneLoader.SceneFolder}/{scene}{InventionSceneFormat.FileExtension}");
                return null;
            }
            regular.Add(new RegularInvention(scene, description));
        }
        return For(regular, order[^1]);
    }

    /// <summary>A regular invention: its scene (the name of its menu icon) and its description.</summary>
    public sealed record RegularInvention(string Scene, InventionDescription Description);

    /// <param name="regular">The regular inventions in menu order.</param>
    /// <param name="bonusScene">The bonus invention's scene, alone on the page after them.</param>
    public static string For(IReadOnlyList<RegularInvention> regular, string bonusScene)
    {
        var script = new StringBuilder();
        script.AppendLine("# The whole game from a new data directory: every invention from its icon in the menu, page by page, to the bonus page.");
        script.AppendLine("wait-scene Logo 10");
        script.AppendLine("tap 20 20");
        script.AppendLine("wait-scene Menu 15");
        script.AppendLine("wait 1");
        var pages = (regular.Count + PageManager.INVENTIONS_PER_PAGE - 1) / PageManager.INVENTIONS_PER_PAGE;
        if (regular.Count > 0) script.AppendLine($"expect-active @Page0/{regular[0].Scene}/Lock false");
        for (var page = 0; page < pages; page++)
        {
            var first = page * PageManager.INVENTIONS_PER_PAGE;
            var onPage = regular.Skip(first).Take(PageManager.INVENTIONS_PER_PAGE).ToList();
            var next = regular.Skip(first + PageManager.INVENTIONS_PER_PAGE).Take(PageManager.INVENTIONS_PER_PAGE).ToList();
            script.AppendLine();
            script.AppendLine($"# Page {Num(page)}");
            // The next page is shut until this one has its completions.
            if (next.Count > 0) script.AppendLine($"expect-active @Page{Num(page + 1)}/{next[0].Scene}/Lock true");
            for (var slot = 0; slot < onPage.Count; slot++)
            {
                PlayFromMenu(onPage[slot], first + slot, page, script);
                if (slot + 1 == Settings.NR_OF_INVENTIONS_COMPLETED_TO_UNLOCK_NEXT_PAGE && next.Count > 0)
                {
                    // The menu shows the next page, its locks spring off and fly, and it slides back.
                    script.AppendLine("wait 10");
                    foreach (var d in next) script.AppendLine($"expect-active @Page{Num(page + 1)}/{d.Scene}/Lock false");
                }
            }
            script.AppendLine($"shot {ShotFolder}/whole-game-page{Num(page)}.png");
            if (next.Count > 0 && onPage.Count >= 3)
            {
                // A swipe to the left across the top row turns to the next page.
                script.AppendLine($"drag @Page{Num(page)}/{onPage[2].Scene} @Page{Num(page)}/{onPage[0].Scene} 0.3");
                script.AppendLine($"wait {Num(Settings.CHANGE_PAGE_TRANSITION_TIME + 0.5f)}");
            }
        }

        script.AppendLine();
        script.AppendLine("# The last completion slides the menu to the bonus page, and its icon opens the bonus invention.");
        script.AppendLine($"wait {Num(PageManager.BONUS_PAGE_DELAY + Settings.CHANGE_PAGE_TRANSITION_TIME + 1f)}");
        script.AppendLine($"expect-active @Page{Num(pages)}/{bonusScene} true");
        script.AppendLine($"shot {ShotFolder}/whole-game-bonus-page.png");
        script.AppendLine($"tap @Page{Num(pages)}/{bonusScene}");
        script.AppendLine($"wait-scene {bonusScene} 15");
        script.AppendLine("quit");
        return script.ToString();
    }

    /// <summary>How many expectations the script checks.</summary>
    public static int Expectations(string script) =>
        script.Split('\n').Count(line => line.StartsWith("expect-", StringComparison.Ordinal));

    private static void PlayFromMenu(RegularInvention invention, int index, int page, StringBuilder script)
    {
        var scene = invention.Scene;
        script.AppendLine($"# {Num(index)} {scene}");
        script.AppendLine($"tap @Page{Num(page)}/{scene}");
        script.AppendLine($"wait-scene {scene} 15");
        // Brommel walks in and explains; the first touch sends him off.
        script.AppendLine("wait 3");
        InventionPlayScript.PlacePartsAndPull(invention.Description, script);
        script.AppendLine($"wait-log \"{InventionPlayScript.WinLine}\" 30");
        script.AppendLine($"expect-pref {Settings.StoredKeys.InventionCompleted(index)} 1");
        script.AppendLine($"wait-log \"{HomeButtonPrompt.PulsesLine}\" 40");
        script.AppendLine("tap @HomeButton/Home");
        script.AppendLine("wait-scene Menu 15");
        script.AppendLine($"wait-log \"{CompletionLine}{Num(index)}\" 15");
        // The star comes a moment after the menu is shown.
        script.AppendLine($"wait {Num(PageManager.STAR_DELAY + 0.5f)}");
        script.AppendLine($"expect-active @Page{Num(page)}/{scene}/Star true");
    }

    private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);
}
