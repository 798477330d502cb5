using System.Reflection;
using System.Text.RegularExpressions;
using Workshop.Core;
using Workshop.Tests.Platform.WindowBackend;

namespace Workshop.Tests.Core;

/// <summary>The invention catalogue file is the one list: every other copy agrees with it.</summary>
public sealed class InventionCatalogueTests
{
    [Fact]
    public void The_named_scene_constants_are_the_catalogue_in_menu_order()
    {
        var constants = typeof(BuildSettings).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("INVENTION_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(InventionCatalogue.Entries.Select(e => e.Scene), constants);
        Assert.Equal(37, BuildSettings.FULL_INVENTION_ORDER.Length);
        Assert.Equal(BuildSettings.INVENTION_BONUS, BuildSettings.FULL_INVENTION_ORDER[^1]);
    }

    [Fact]
    public void The_rows_of_the_inventions_document_give_each_invention_the_catalogue_s_index_scene_and_introduction()
    {
        var rows = File.ReadAllLines(Path.Combine(RepoFiles.Root, "docs", "inventions.md"))
            .Select(l => Regex.Match(l, @"^\| (\d+) \| (Invention\w+) \| (\d{3}_\d{2}) \|"))
            .Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value))
            .ToList();
        var regular = InventionCatalogue.Entries.Where(e => e.Intro is not null).Select(e => (e.Index, e.Scene, e.Intro!));
        Assert.Equal(regular, rows);
    }

    [Fact]
    public void Every_introduction_is_a_line_of_the_voice_script_and_no_two_inventions_share_one()
    {
        var ids = File.ReadAllLines(Path.Combine(RepoFiles.Root, "tools", "voices", "lines.tsv")).Select(l => l.Split('\t')[0]).ToHashSet();
        var intros = InventionCatalogue.Entries.Select(e => e.Intro).OfType<string>().ToList();
        Assert.All(intros, id => Assert.Contains(id, ids));
        Assert.Equal(intros.Count, intros.Distinct().Count());
    }

    [Theory]
    [InlineData("InventionSailor\t004_03")]
    [InlineData("InventionSailor\t004_03\tdrawn")]
    public void A_malformed_catalogue_line_is_refused_naming_it(string line)
    {
        var e = Assert.Throws<FormatException>(() => InventionCatalogue.Parse("# comment\n" + line + "\n"));
        Assert.Contains(line, e.Message);
    }
}
