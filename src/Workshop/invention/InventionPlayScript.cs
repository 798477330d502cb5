using System.Text;

namespace Workshop.Invention;

/// <summary>
/// The play script an invention's description gives: every part dragged onto its gap (parts
/// that need another in place first go after it), each checked in place, the lever pulled, and
/// the win expected; for the bonus invention, stage after stage, each slide waited for. Hand-written
/// scripts beside it show more (screenshots through the run).
/// </summary>
public static class InventionPlayScript
{
    public const string WinLine = "YOU WON!!! :) Du va bra.";

    public static string For(InventionDescription d)
    {
        var script = new StringBuilder();
        script.AppendLine($"# Made from {d.File}: every part to its place, then the lever and the win.");
        script.AppendLine("wait 0.5");
        if (d.Stages.Count == 0)
        {
            PlacePartsAndPull(d, script);
            script.AppendLine($"wait-log \"{WinLine}\" 30");
        }
        for (var i = 0; i < d.Stages.Count; i++)
        {
            PlacePartsAndPull(d.Stages[i], script);
            script.AppendLine($"wait-log \"{K0714_Lever.StageCompletedLine(i, d.Stages.Count)}\" 30");
            if (i < d.Stages.Count - 1) script.AppendLine($"wait-log {K0714_Lever.TRANSITION_DONE_LINE} 40");
        }
        script.AppendLine("quit");
        return script.ToString();
    }

    /// <summary>How many expectations the script checks: one for each part in its place.</summary>
    public static int Expectations(InventionDescription d) =>
        d.Stages.Count == 0 ? d.Parts.Count : d.Stages.Sum(s => s.Parts.Count);

    /// <summary>Every part dragged onto its gap, each checked in place, and the lever tapped; the whole-game script plays these too.</summary>
    public static void PlacePartsAndPull(InventionDescription d, StringBuilder script)
    {
        var order = d.Parts.Where(p => d.PlaceOf(p)!.PlaceWhen is null).Concat(d.Parts.Where(p => d.PlaceOf(p)!.PlaceWhen is not null));
        foreach (var part in order)
        {
            script.AppendLine($"drag @{d.ItemsRoot}/{part} @{d.PlaceOf(part)!.GapPath}");
            script.AppendLine("wait 0.4");
        }
        foreach (var part in d.Parts) script.AppendLine($"expect-active @{d.PlaceOf(part)!.Path} true");
        script.AppendLine("tap @Lever");
    }
}
