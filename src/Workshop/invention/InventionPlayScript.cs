using System.Text;

namespace Workshop.Invention;

/// <summary>
/// The play script an invention's description gives: every part dragged onto its gap (parts
/// that need another in place first go after it), each checked in place, the lever pulled, and
/// the win expected. Hand-written scripts beside it show more (screenshots through the run).
/// </summary>
public static class InventionPlayScript
{
    public const string WinLine = "YOU WON!!! :) Du va bra.";

    public static string For(InventionDescription d)
    {
        var script = new StringBuilder();
        script.AppendLine($"# Made from {d.File}: every part to its place, then the lever and the win.");
        script.AppendLine("wait 0.5");
        var order = d.Parts.Where(p => d.PlaceOf(p)!.PlaceWhen is null).Concat(d.Parts.Where(p => d.PlaceOf(p)!.PlaceWhen is not null));
        foreach (var part in order)
        {
            script.AppendLine($"drag @{InventionExpander.PartsName}/{part} @{d.PlaceOf(part)!.GapPath}");
            script.AppendLine("wait 0.4");
        }
        foreach (var part in d.Parts) script.AppendLine($"expect-active @{d.PlaceOf(part)!.Path} true");
        script.AppendLine("tap @Lever");
        script.AppendLine($"wait-log \"{WinLine}\" 30");
        script.AppendLine("quit");
        return script.ToString();
    }
}
