/*
 * Checks the bookkeeping of the tag and layer registries directly, without stepping a frame. The
 * world exists to create the objects being tagged and loads no resources. The layer numbering test
 * resets its registry before and after, since its numbers depend on what was added earlier.
 */
using Workshop.Input;
using Workshop.Platform;

namespace Workshop.Tests.Input;

public class RegistryTests
{
    private readonly World _world = new(assetRoot: Path.GetTempPath());

    private (SceneObject A, SceneObject B) TwoObjects() => (_world.CreateObject("A"), _world.CreateObject("B"));

    [Fact]
    public void Tags_stay_paired_in_both_maps_and_empty_lists_disappear()
    {
        var tags = TagMaster.Instance;
        var (a, b) = TwoObjects();
        tags.Tag(a, "hover");
        // Tagging twice must leave one entry in both directions.
        tags.Tag(a, "hover");
        Assert.Equal(["hover"], tags.GetTags(a)!);
        Assert.Equal([a], tags.FindAllByTag("hover")!);

        tags.Tag([a, b], "drag");
        tags.UnTag(a, "drag");
        Assert.Equal([b], tags.FindAllByTag("drag")!);
        // b was the last object with this tag, so the lookup must give null afterwards and not an
        // empty list.
        tags.UnTag(b, "drag");
        Assert.Null(tags.FindAllByTag("drag"));
        Assert.Null(tags.GetTags(b));

        tags.UnTag(b, "never");
        Assert.Null(tags.GetTags(b));

        tags.Tag(a, "gui");
        tags.ClearTags(a);
        Assert.Null(tags.GetTags(a));
        Assert.DoesNotContain(a, tags.FindAllByTag("hover") ?? []);
        Assert.DoesNotContain(a, tags.FindAllByTag("gui") ?? []);
    }

    [Fact]
    public void Layer_numbers_count_up_from_twelve_and_are_never_reused()
    {
        var layers = LayerMaster.Instance;
        layers.Reset();
        Assert.Equal(0, layers.GetLayer("default"));
        Assert.Equal(12, layers.AddLayer("first"));
        Assert.Equal(13, layers.AddLayer("second"));
        Assert.Equal(12, layers.AddLayer("first"));
        Assert.Equal(12, layers.RemoveLayer("first"));
        Assert.Equal(-1, layers.RemoveLayer("first"));
        // Number 12 is free again after the removal, yet the count goes on from 13 to 14.
        Assert.Equal(14, layers.AddLayer("third"));
        Assert.Equal(-1, layers.GetLayer(null));
        layers.Reset();
    }

    [Theory]
    [InlineData(new[] { 12, 13 }, 0x3000)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 33 }, 0x2)]
    public void Masks_set_one_bit_per_layer_modulo_32(int[] ids, int inclusive)
    {
        // Layers 12 and 13 give 0x1000 + 0x2000 = 0x3000, and 33 wraps to bit 1, giving 0x2. No
        // layers give 0, whose exclusive mask has all bits set.
        var layers = LayerMaster.Instance;
        Assert.Equal(inclusive, layers.GetInclusiveMask(ids));
        Assert.Equal(~inclusive, layers.GetExclusiveMask(ids));
    }
}
