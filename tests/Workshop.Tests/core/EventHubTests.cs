/*
 * Checks the event hubs through which game and window events are raised: one hub per world,
 * handlers called in subscription order, and subscriptions that may change while an event is being
 * raised. Each test builds a world first, because the static Instance gives the hub of the world
 * created last. The temporary folder serves only as an asset root, as no test here loads an asset.
 */
using Workshop.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Core;

public class EventHubTests : GameTest
{
    [Fact]
    public void Raising_with_only_the_built_in_handler_does_nothing_and_does_not_fail()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        GameEventManager.Instance.ThrowInventionEvent(InventionEventType.Completed);
        WindowEventManager.Instance.ThrowClosedWindowEvent(world.CreateObject("Window"));
        WindowEventManager.Instance.ThrowChangedLanguageEvent();
        WindowEventManager.Instance.ThrowResetProgressEvent();
        Assert.Empty(Game.Log.Lines);
    }

    [Fact]
    public void A_worlds_hub_is_one_instance_even_when_first_reached_from_many_threads_and_another_world_has_its_own()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        var seen = new GameEventManager[16];
        // Each iteration writes only its own slot, so the array needs no lock. The hub is first
        // asked for inside the loop, which lets the threads compete to create it.
        Parallel.For(0, seen.Length, i => seen[i] = GameWorld.Of(world).GameEvents);
        Assert.All(seen, h => Assert.Same(seen[0], h));
        // Has to come before the second world is built, since from then on Instance gives that
        // world's hub.
        Assert.Same(seen[0], GameEventManager.Instance);

        var other = new World(assetRoot: Path.GetTempPath());
        Assert.NotSame(seen[0], GameEventManager.Instance);
        Assert.Same(GameWorld.Of(other).GameEvents, GameEventManager.Instance);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_change_during_a_raise_counts_from_the_next_raise()
    {
        _ = new World(assetRoot: Path.GetTempPath());
        var hub = GameEventManager.Instance;
        var calls = new List<string>();
        void Late(InventionEventType t) => calls.Add("late " + t);
        void Second(InventionEventType t) => calls.Add("second " + t);
        // Changes the subscriptions in the middle of a raise. The running raise still calls
        // Second, though just removed, and does not call Late, though just added.
        void First(InventionEventType t)
        {
            calls.Add("first " + t);
            hub.InventionEvent -= Second;
            hub.InventionEvent += Late;
        }
        hub.InventionEvent += First;
        hub.InventionEvent += Second;

        hub.ThrowInventionEvent(InventionEventType.Completed);
        Assert.Equal(["first Completed", "second Completed"], calls);

        calls.Clear();
        // After the first raise the handlers are First and Late. Removing First leaves Late alone;
        // otherwise First would be called again and add a second Late.
        hub.InventionEvent -= First;
        hub.ThrowInventionEvent(InventionEventType.CompletedAndAnimationDone);
        Assert.Equal(["late CompletedAndAnimationDone"], calls);
    }

    [Fact]
    public void Unsubscribing_removes_the_last_equal_entry_and_an_unknown_handler_changes_nothing()
    {
        _ = new World(assetRoot: Path.GetTempPath());
        var hub = WindowEventManager.Instance;
        var count = 0;
        void Count() => count++;
        void Other() { }
        hub.ResetProgressEvent += Count;
        hub.ResetProgressEvent += Count;
        // Two equal entries minus one leaves one, and removing Other, which was never added, takes
        // nothing away, so the raise counts to 1.
        hub.ResetProgressEvent -= Count;
        hub.ResetProgressEvent -= Other;
        hub.ThrowResetProgressEvent();
        Assert.Equal(1, count);
    }

    [Fact]
    public void The_closed_window_event_carries_the_window()
    {
        var world = new World(assetRoot: Path.GetTempPath());
        var window = world.CreateObject("Diploma");
        SceneObject? closed = null;
        WindowEventManager.Instance.ClosedWindowEvent += w => closed = w;
        WindowEventManager.Instance.ThrowClosedWindowEvent(window);
        Assert.Same(window, closed);
    }
}
