/*
 * Checks the screen rectangles that UiRect works out from anchors, pivot, position and size, with
 * y counted upwards from the bottom left. The tests set properties on rectangles made by
 * TestCanvas and read ScreenRect straight after, with no frame run in between, so the layout has
 * to follow each change at once. The canvas is 1024 wide and by default 768 high, the height at
 * which one unit is one pixel.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform.Ui;

/// <summary>Anchored rectangles in a canvas that scales with the screen's height, and the aspect-ratio fitter.</summary>
public class LayoutTests
{
    /// <summary>
    /// Size is added to the span between the anchors: stretched over 1024 x 768, [-40, -20] gives
    /// 984 x 748. In the fourth row the scale is 384 / 768 = 0.5, so the offset of -10 becomes -5
    /// and 100 x 50 becomes 50 x 25: x = 1024 - 5 - 50 = 969 and y = 384 - 5 - 25 = 354.
    /// </summary>
    public static TheoryData<float, float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // screen height, anchor min, anchor max, pivot, position, size => x, y, width, height
        { 768, [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [200, 100], [412, 334, 200, 100] },
        { 768, [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-40, -20], [20, 10, 984, 748] },
        { 768, [1, 1], [1, 1], [1, 1], [-10, -10], [100, 50], [914, 708, 100, 50] },
        // Half the reference height: sizes and offsets in canvas units halve, anchors follow the screen.
        { 384, [1, 1], [1, 1], [1, 1], [-10, -10], [100, 50], [969, 354, 50, 25] },
        { 384, [0, 0], [1, 0], [0.5f, 0], [0, 20], [0, 64], [0, 10, 1024, 32] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_sits_where_its_anchors_pivot_and_offsets_put_it(float screenHeight, float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float[] expected)
    {
        using var game = new GameHarness();
        var ui = new TestCanvas(game, screenHeight);
        var r = ui.Rect("R", Vector2.Zero, Vector2.Zero);
        r.AnchorMin = new(anchorMin[0], anchorMin[1]);
        r.AnchorMax = new(anchorMax[0], anchorMax[1]);
        r.Pivot = new(pivot[0], pivot[1]);
        r.AnchoredPosition = new(position[0], position[1]);
        r.SizeDelta = new(size[0], size[1]);

        Assert.Equal(new Rect(expected[0], expected[1], expected[2], expected[3]), r.ScreenRect);
    }

    [Fact]
    public void A_child_lays_out_in_its_parent_and_a_scaled_parent_scales_it()
    {
        using var game = new GameHarness();
        var ui = new TestCanvas(game);
        var panel = ui.Rect("Panel", new(100, 100), new(400, 200));
        var child = ui.Rect("Child", new(10, 10), new(50, 20), panel.Transform, anchor: new Vector2(1, 1));

        // The child hangs on the panel's top right corner, 100 + 400 and 100 + 200, plus its own
        // offset of 10.
        Assert.Equal(new Rect(510, 310, 50, 20), child.ScreenRect);

        // The panel shrinks about its pivot, the bottom left, so that corner stays at 100, 100.
        // Its top right moves to 300, 200, and the child's offset halves to 5 as well.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(100, 100, 200, 100), panel.ScreenRect);
        Assert.Equal(new Rect(305, 205, 25, 10), child.ScreenRect);
    }

    /// <summary>
    /// The ratio is width over height: a width of 200 at 2 gives a height of 100. In a 1024 x 768
    /// parent a square fits at 768 and covers at 1024; at ratio 4 the width is the limit, giving
    /// 1024 x 256.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 200, 100, 200, 100)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 200, 100, 200, 100)]
    [InlineData(AspectMode.FitInParent, 1f, 0, 0, 768, 768)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 0, 0, 1024, 1024)]
    [InlineData(AspectMode.FitInParent, 4f, 0, 0, 1024, 256)]
    public void The_aspect_ratio_fitter_shapes_the_rectangle(AspectMode mode, float ratio, float width, float height, float expectedWidth, float expectedHeight)
    {
        using var game = new GameHarness();
        var ui = new TestCanvas(game);
        // The height starts at 50 unless it is the input, so the expected 100 in the first row can
        // only come from the fitter.
        var r = ui.Rect("R", Vector2.Zero, new(width, mode == AspectMode.HeightControlsWidth ? height : 50));
        r.Pivot = new(0.5f, 0.5f);
        var fitter = r.Object.AddComponent<AspectRatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = ratio;

        var rect = r.ScreenRect;
        Assert.Equal((expectedWidth, expectedHeight), (rect.Width, rect.Height));
        // The anchors are at the bottom left, so these modes must place the rectangle in the
        // parent's middle as well as size it.
        if (mode is AspectMode.FitInParent or AspectMode.EnvelopeParent) Assert.Equal(new Vector2(512, 384), rect.Center);

        // The fitter must not overwrite the rectangle's own size: once it is off, the width given
        // at the start applies again.
        fitter.Enabled = false;
        Assert.Equal(width, r.ScreenRect.Width);
    }
}
