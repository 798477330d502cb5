namespace Workshop.Invention;

/// <summary>
/// The parts a clip or a gap needs, written by part name: "Crank Fan" (both placed), "Crank !Funnel"
/// (the crank placed, the funnel not). "otherwise" is a piece's clip for when none of its others holds.
/// </summary>
public static class PartCondition
{
    public const string Otherwise = "otherwise";

    public static IEnumerable<string> Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The places that must be active and inactive, as object paths.</summary>
    public static (List<string> Active, List<string> Inactive) Paths(string text, Func<string, string?> placePath)
    {
        var active = new List<string>();
        var inactive = new List<string>();
        foreach (var word in Words(text))
        {
            var not = word.StartsWith('!');
            if (placePath(not ? word[1..] : word) is not { } path) continue;
            (not ? inactive : active).Add(path);
        }
        return (active, inactive);
    }
}
