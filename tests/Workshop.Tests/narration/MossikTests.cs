/*
 * Tests the cat alone, in a bare world built in code and advanced by fixed steps, without the
 * narrator or any templates. One group of checks covers the idle blinking, the other the walk in
 * and out, where ExitScene only takes effect once EnterScene has been called and its walk has
 * finished.
 */
using Workshop.Narration;
using Workshop.Platform;

namespace Workshop.Tests.Narration;

public class MossikTests
{
    /// <summary>
    /// The fixed seed makes the idle draws repeat from run to run. The named children are created
    /// before the component is added, so they exist when it first looks for them, and the parent is
    /// there because the cat's depth is checked on it.
    /// </summary>
    private static (World World, Mossik Cat) NewCat()
    {
        var world = new World(assetRoot: Path.GetTempPath(), seed: 7);
        var parent = world.CreateObject("MossikParent");
        var cat = world.CreateObject("Mossik", parent.Transform);
        foreach (var part in new[] { "Body", "Tail", "Mouth", "Blink" }) world.CreateObject(part, cat.Transform);
        return (world, cat.AddComponent<Mossik>());
    }

    private static void Run(World world, double seconds)
    {
        // The tiny subtraction keeps floating-point error from adding a step when the wait is a
        // whole number of steps; other waits round up to the next step.
        var until = world.Time.Now + seconds - 1e-9;
        while (world.Time.Now < until) world.Step(GameTime.FixedStep);
    }

    [Fact]
    public void The_idle_draw_blinks_once_before_twice_not_and_once_after_in_9_10_10_10_parts()
    {
        // Feeds each draw from 1 to 39 through the mapping once, so the counts are exact and need
        // no random numbers: 9 + 10 + 10 + 10 = 39.
        var counts = Enumerable.Range(1, 39).GroupBy(Mossik.IdlePattern).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(9, counts[Mossik.BlinkPattern.OnceBefore]);
        Assert.Equal(10, counts[Mossik.BlinkPattern.Twice]);
        Assert.Equal(10, counts[Mossik.BlinkPattern.None]);
        Assert.Equal(10, counts[Mossik.BlinkPattern.OnceAfter]);
    }

    [Fact]
    public void A_seeded_cat_blinks_and_hides_the_blink_again()
    {
        var (world, cat) = NewCat();
        var blink = cat.Object.FindChild("Blink")!;
        var shown = 0;
        var wasShown = false;
        for (var i = 0; i < 60 * 60; i++)
        {
            world.Step(GameTime.FixedStep);
            // Counts only the change from hidden to shown, so a blink that stays visible for
            // several frames counts once.
            if (blink.ActiveSelf && !wasShown) shown++;
            wasShown = blink.ActiveSelf;
        }
        // About 3.3 s a pass and most passes blink: a minute gives well over ten blinks.
        Assert.InRange(shown, 10, 40);
        Assert.Equal(-20, cat.Transform.Parent!.Position.Z);
    }

    [Fact]
    public void Exit_does_nothing_before_the_cat_entered_or_while_it_walks_in()
    {
        var (world, cat) = NewCat();
        cat.ExitScene();
        Run(world, 2);
        Assert.Equal((false, false, 1f), (cat.isOnScreen, cat.isMoving, cat.Transform.LocalScale.X));

        cat.EnterScene();
        Run(world, 0.5);
        // Half a second into the walk in, the call must be ignored: one second later the cat
        // stands on screen, unturned and at rest.
        cat.ExitScene();
        Assert.Equal(1f, cat.Transform.LocalScale.X);
        Run(world, 1.0);
        Assert.Equal((true, false), (cat.isOnScreen, cat.isMoving));
    }

    [Fact]
    public void The_walk_out_turns_the_cat_after_a_fifth_of_a_second_and_ends_off_screen_after_1_75_s()
    {
        var (world, cat) = NewCat();
        cat.EnterScene();
        // The walk in has to be over first, since ExitScene does nothing during it.
        Run(world, 1.4);
        cat.ExitScene();
        Run(world, 0.21);
        Assert.Equal((-1f, true), (cat.Transform.LocalScale.X, cat.isMoving));
        Run(world, 1.5);
        Assert.True(cat.isOnScreen); // 1.71 s of the 1.75 s walk
        Run(world, 0.05);
        // At 1.76 s the walk is over and the scale is back to 1, so the cat is no longer mirrored
        // for its next entrance.
        Assert.Equal((false, false, 1f), (cat.isOnScreen, cat.isMoving, cat.Transform.LocalScale.X));
        Assert.False(cat.Object.FindChild("Tail")!.ActiveSelf);
    }
}
