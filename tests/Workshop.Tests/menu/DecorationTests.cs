/*
 * Tests the menu's small decorations: floating notes, sparkles, spinners and the gradient that
 * follows a joint. Each test adds a component to a bare object in a world started with a fixed
 * seed, steps the game and looks at the children, rotation or material values that result. Timing
 * checks allow a few fixed steps of slack, because a birth is only noticed after the step in which
 * it happens. Births does that sampling for the sparkler, while the notes test keeps its own set
 * of objects already seen.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Menu;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Menu;

public class DecorationTests : GameTest
{
    private readonly World _world;

    public DecorationTests()
    {
        _world = Game.Start(seed: 11);
    }

    /// <summary>
    /// Steps the game for the given time and returns when, in seconds from the call, the count went
    /// up. For counts 0, 1, 0, 1 it returns two times, because a fall lowers the mark that the next
    /// rise is measured from.
    /// </summary>
    private List<double> Births(string name, double seconds, Func<int> count)
    {
        var births = new List<double>();
        var start = _world.Time.Now;
        var seen = 0;
        while (_world.Time.Now - start < seconds - 1e-9)
        {
            Game.Step();
            var now = count();
            for (; seen < now; seen++) births.Add(_world.Time.Now - start);
            if (now < seen) seen = now;
        }
        return births;
    }

    private int Live(string name) => _world.AllObjects().Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Notes_start_two_tenths_of_a_second_after_creation_then_every_half_to_whole_second_and_go_when_their_flight_ends()
    {
        var owner = _world.CreateObject("MusicBox");
        owner.Transform.Position = new Vector3(100, 50, 3);
        var notes = owner.AddComponent<Notes>();
        notes.width = 40;
        notes.height = 20;
        var started = new List<double>();
        var start = _world.Time.Now;
        var known = new HashSet<SceneObject>();
        var most = 0;
        while (_world.Time.Now - start < 12)
        {
            Game.Step();
            var live = owner.Transform.Children.Select(c => c.Object).Where(o => !o.IsDestroyed).ToList();
            // Add is true only the first time an object is met, so each note is timed and checked
            // once, in the frame it first shows up.
            foreach (var n in live.Where(known.Add))
            {
                started.Add(_world.Time.Now - start);
                var p = n.Transform.Position;
                // Notes start within half the width and height of the owner: 100 ± 20 across and
                // 50 ± 10 up, at its own depth.
                Assert.InRange(p.X, 80f, 120f);
                Assert.InRange(p.Y, 40f, 60f);
                Assert.Equal(3f, p.Z);
                Assert.StartsWith("Note", n.GetComponentInChildren<Sprite>()!.Element);
                Assert.True(n.GetComponent<ObjectAnimation>()!.IsPlaying());
            }
            most = Math.Max(most, live.Count);
        }
        Assert.InRange(started[0], 0.2 - 1e-6, 0.2 + 2 * GameTime.FixedStep);
        for (var i = 1; i < started.Count; i++) Assert.InRange(started[i] - started[i - 1], 0.5 - 1e-6, 1.0 + 2 * GameTime.FixedStep);
        Assert.True(most >= 2, "notes overlap while their clips last longer than the pause");
        Assert.True(owner.Transform.ChildCount < started.Count, "notes remove themselves");
    }

    [Fact]
    public void A_sparkler_flashes_first_half_to_one_and_a_half_seconds_after_it_starts_and_the_sparkles_remove_themselves()
    {
        var owner = _world.CreateObject("Star");
        owner.Transform.Position = new Vector3(0, 0, 5);
        owner.AddComponent<Sparkler>();
        var births = Births("Sparkle", 6, () => owner.Transform.ChildCount);
        Assert.InRange(births[0], 0.5, 1.5 + 3 * GameTime.FixedStep);
        var sparkle = owner.Transform.Children.FirstOrDefault()?.Object;
        // One less than the owner's Z of 5; the check is skipped when no sparkle happens to be
        // alive.
        if (sparkle is not null) Assert.Equal(4f, sparkle.Transform.Position.Z);
        Game.Step();
        Assert.True(owner.Transform.ChildCount <= 2, $"{owner.Transform.ChildCount} sparkles still there");
    }

    [Fact]
    public void A_clipping_sparkler_cuts_its_sparkles_to_the_menus_page_area()
    {
        var area = _world.CreateObject("PageClipping").AddComponent<ClipArea>();
        GameWorld.Of(_world).MenuClipping = area;
        var clipped = _world.CreateObject("Clipped").AddComponent<Sparkler>();
        clipped.isClipping = true;
        var free = _world.CreateObject("Free").AddComponent<Sparkler>();
        // Runs until both have a sparkle, at most 120 steps, since GetChild(0) below needs one in
        // each.
        for (var i = 0; i < 120 && (clipped.Transform.ChildCount == 0 || free.Transform.ChildCount == 0); i++) Game.Step();
        Assert.Same(area, clipped.Transform.GetChild(0).Object.GetComponent<Sprite>()!.Clip);
        Assert.Null(free.Transform.GetChild(0).Object.GetComponent<Sprite>()!.Clip);
    }

    [Fact]
    public void A_spinner_turns_at_its_angle_per_second_in_its_own_sense()
    {
        var spinner = _world.CreateObject("Pinwheel").AddComponent<Rotate>();
        spinner.angle = 0.5f;
        var before = spinner.Transform.LocalRotation;
        for (var i = 0; i < 60; i++) Game.Step();
        var turn = spinner.Transform.LocalRotation * Quaternion.Inverse(before);
        // For a turn about Z alone, the quaternion's Z and W are the sine and cosine of half the
        // angle; the spinner's angle is thus compared in radians per second.
        var radians = 2 * MathF.Atan2(turn.Z, turn.W);
        Assert.Equal(0.5f * 60 * GameTime.FixedStep * spinner.Direction, radians, 3);
    }

    [Fact]
    public void A_gradient_lock_follows_its_joint_only_when_it_moves_and_gives_the_material_back_at_the_end()
    {
        // Get hands out the material by name, so the test and the component work on the same
        // values.
        var material = GradientMaterial.Get("TestGradient");
        material.SetFloat(GradientLock.START, 2);
        material.SetFloat(GradientLock.END, 5);
        var joint = _world.CreateObject("Joint");
        joint.Transform.Position = new Vector3(0, 10, 0);
        var owner = _world.CreateObject("Rope");
        var gradient = owner.AddComponent<GradientLock>();
        gradient.joint = joint;
        gradient.material = "TestGradient";
        // A joint at rest must leave the material alone; only the move from 10 to 13 below
        // rewrites it, to 13 + 18 = 31 and 13 + 15 = 28.
        for (var i = 0; i < 5; i++) Game.Step();
        Assert.Equal((2f, 5f), (material.GetFloat(GradientLock.START), material.GetFloat(GradientLock.END)));

        joint.Transform.Position = new Vector3(0, 13, 0);
        Game.Step();
        // Offsets 2 × 10 − 2 = 18 and 2 × 10 − 5 = 15 added to the new height.
        Assert.Equal((31f, 28f), (material.GetFloat(GradientLock.START), material.GetFloat(GradientLock.END)));

        _world.DestroyImmediate(owner);
        Assert.Equal((2f, 5f), (material.GetFloat(GradientLock.START), material.GetFloat(GradientLock.END)));
    }
}
