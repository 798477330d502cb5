using Workshop.Invention;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>The warm-up runs on a thread that must not log: its description has to read without a fault.</summary>
public sealed class InventionCodeWarmUpTests
{
    [Fact]
    public void The_warm_up_description_expands_whole_and_logs_nothing()
    {
        using var log = new LogCapture();
        var file = InventionCodeWarmUp.Run();
        Assert.Empty(log.Lines);
        Assert.NotNull(file);
        var contraption = Assert.Single(file.Roots, r => r.Name == InventionExpander.ContraptionName);
        Assert.Equal(["FanHub", "FanBlades", "CrankHandle", "Wind", "Boat"], contraption.Children.Where(c => !c.Name.EndsWith("Gap", StringComparison.Ordinal)).Select(c => c.Name));
        Assert.Contains(file.Roots, r => r.Name == "Parts" && r.Children.Count == 3);
    }
}
