/*
 * Pins the order in which a component's hooks run, using a component that writes a word to a
 * shared list from each hook. The tests drive a World by hand through creation, activation, steps
 * and destruction, then compare the whole list, so an extra or missing call fails as surely as a
 * misplaced one.
 */
using Workshop.Platform;

namespace Workshop.Tests.Platform;

public class LifecycleTests
{
    private sealed class Recorder : Component, IFrameUpdate, IEndOfFrameUpdate
    {
        /// <summary>
        /// Static, so it outlives a test; each test must clear it before creating its component.
        /// </summary>
        public static readonly List<string> Calls = [];
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        public void OnFrame(float dt) => Calls.Add("frame");
        public void OnEndOfFrame(float dt) => Calls.Add("end");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        Recorder.Calls.Clear();
        var world = new World(assetRoot: Path.GetTempPath());
        var obj = world.CreateObject("A");
        obj.AddComponent<Recorder>();
        world.Step(GameTime.FixedStep);
        // Destroy only marks the object: the second step still records "frame" and "end" before
        // "disabled" and "destroyed".
        world.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        world.Step(GameTime.FixedStep);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["created", "enabled", "first", "frame", "end", "frame", "end", "disabled", "destroyed"], Recorder.Calls);
    }

    [Fact]
    public void An_inactive_object_is_created_when_it_first_becomes_active()
    {
        Recorder.Calls.Clear();
        var world = new World(assetRoot: Path.GetTempPath());
        var obj = world.CreateObject("A");
        // Must come before AddComponent, or the creation hooks would not be held back.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        obj.SetActive(true);
        obj.SetActive(false);
        Assert.Equal(["created", "enabled", "disabled"], Recorder.Calls);
    }
}
