/*
 * Checks the easing curves by value, by shared rules and by name. Sample points pin single curves
 * to five decimals, while a second theory runs the whole enum through the same end-point and
 * clamping checks, so a newly added member is covered there without an edit. The remaining tests
 * turn text into an Ease, first directly through Eases.TryParse, then through the ValueConverter
 * that handles JSON fields.
 */
using System.Text.Json;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

public class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseOutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.EaseOutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.EaseOutBack, 0.5f, 1.0876975f)] // overshoots the target before settling
    [InlineData(Ease.EaseInBack, 0.5f, -0.0876975f)] // pulls back below the start first
    [InlineData(Ease.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.EaseInOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseOutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.EaseOutElastic, 0.5f, 1.015625f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    public static TheoryData<Ease> EveryEase => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_curve_starts_at_0_and_ends_at_1_and_clamps_progress(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0), 5);
        // 1 - 2^(-10t) gives 0.96875 at 0.5 but only 0.99902 at 1, so five places catch an
        // exponential curve that lacks an exact end.
        Assert.Equal(1f, Eases.Evaluate(ease, 1), 5);
        Assert.Equal(Eases.Evaluate(ease, 1), Eases.Evaluate(ease, 1.5f));
        Assert.Equal(Eases.Evaluate(ease, 0), Eases.Evaluate(ease, -0.5f));
    }

    [Theory]
    [InlineData("easeOutBack", true, Ease.EaseOutBack)]
    [InlineData("EaseInOutSine", true, Ease.EaseInOutSine)]
    [InlineData("linear", true, Ease.Linear)]
    [InlineData(" easeOutExpo ", true, Ease.EaseOutExpo)]
    [InlineData("easeSideways", false, Ease.EaseOutExpo)]
    [InlineData("3", false, Ease.EaseOutExpo)]
    [InlineData("", false, Ease.EaseOutExpo)]
    public void Names_from_data_parse_in_any_letter_case(string name, bool parses, Ease expected)
    {
        // A refused name still yields EaseOutExpo as the fallback. Surrounding spaces are ignored,
        // and "3" is refused although Enum.TryParse would accept a number.
        Assert.Equal(parses, Eases.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
    }

    [Fact]
    public void A_scene_field_of_ease_type_binds_from_the_lower_case_name()
    {
        var converter = new ValueConverter(new World(assetRoot: Path.GetTempPath()), _ => null);
        using var doc = JsonDocument.Parse("\"easeOutSine\"");
        // The converter's own error text serves as the failure message.
        Assert.True(converter.TryConvert(doc.RootElement, typeof(Ease), out var value, out var error), error);
        Assert.Equal(Ease.EaseOutSine, value);
    }
}
