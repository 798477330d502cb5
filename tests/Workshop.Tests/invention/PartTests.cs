/*
 * Drives draggable parts and decoys through press, drag and release, and checks where they end up.
 * Each test builds its own rig on the inherited game, and the gesture tests finish their setup
 * before the first step and only then touch anything. Some gestures go straight to the part's
 * handlers, others through the rig's pointer input, which also exercises the choice of input
 * handler. A drop ends in one of two states: the part is inactive and its placed counterpart
 * active, or the part is tweened back to where it started.
 */
using System.Numerics;
using Workshop.Core;
using Workshop.Invention;
using Workshop.Platform;
using Workshop.Tests.Core;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>Draggable parts and decoys: snapping in, flying back, conditions, taking a part out.</summary>
public class PartTests : GameTest
{
    /// <summary>
    /// Rest lies about 7.2 units from Place (6 across, 4 up), well beyond the snapping distance of
    /// 1.5, so a part released at Rest counts as a missed drop.
    /// </summary>
    private static readonly Vector3 Rest = new(-6, -4, 0);
    private static readonly Vector3 Place = new(0, 0, 0);

    /// <summary>
    /// The limit of 1.5 is inclusive and measured as a straight line, not per axis: 1.25 across and
    /// 0.75 up gives the root of 2.125, about 1.46, and snaps.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1.51f, 0f, false)]
    [InlineData(0f, 1.5f, true)]
    [InlineData(1.25f, 0.75f, true)]   // 1.46 away
    [InlineData(0f, 0f, true)]
    public void A_drop_within_the_snapping_distance_snaps_in_and_one_beyond_flies_back(float dx, float dy, bool snaps)
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place);
        rig.Game.Step();
        part.OnPress(Rest);
        part.OnDrag(Place + new Vector3(dx, dy, 0));
        // If depth counted, the carried part would be at least 5 units from its place and could
        // not snap even in the 0, 0 case.
        Assert.Equal(-5, part.Transform.Position.Z); // carried in front; depth does not count
        part.OnRelease();
        rig.Game.Step();
        Assert.Equal(snaps, shown.Object.ActiveSelf);
        Assert.Equal(!snaps, part.Object.ActiveSelf);
        if (snaps) Assert.Equal(Place, part.Transform.Position);
    }

    /// <summary>
    /// The time is distance / 17, clamped: 1 / 17 is about 0.06 and rises to 0.2, 5 / 17 is about
    /// 0.29 and stays, 20 / 17 is about 1.18 and drops to 0.5. The 3.4 case sits exactly on the
    /// lower bound.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(5f, 5f / 17f)]
    [InlineData(20f, 0.5f)]
    [InlineData(3.4f, 0.2f)]
    public void A_part_flies_back_at_17_units_a_second_within_0_2_and_0_5_seconds(float distance, float seconds)
    {
        // The -7 in depth must not lengthen the flight. With it, the 3.4 case would measure about
        // 7.8 units and take 0.46 seconds instead of 0.2.
        Assert.Equal(seconds, K0714_DraggablePart.GetTravelTime(Rest, Rest + new Vector3(0, distance, -7)), 5);

        var rig = new InventionRig(Game);
        // Start and place are set far apart so that none of the sideways drags, not even the one
        // of 20 units, ends within snapping distance.
        var (part, _) = rig.Part("Sail", new Vector3(-7, -4, 0), new Vector3(7, 4, 0));
        rig.Game.Step();
        var start = part.Transform.Position;
        part.OnPress(start);
        part.OnDrag(start + new Vector3(distance, 0, 0));
        part.OnRelease();
        var elapsed = 0.0;
        // The flight is timed by counting fixed steps. The bound of 2 seconds keeps a tween that
        // does not end from hanging the test, and the range check then fails.
        while (rig.World.Tweens.IsTweening(part.Object) && elapsed < 2)
        {
            rig.Game.Step();
            elapsed += GameTime.FixedStep;
        }
        // A tween can only be seen to finish at a step boundary, hence the allowance of one extra
        // step above the exact time.
        Assert.InRange(elapsed, seconds - 1e-4, seconds + GameTime.FixedStep + 1e-4);
        Assert.Equal(start, part.Transform.Position);
        Assert.Equal(part.GetComponent<K0714_ScaleToScreenSize>()!.orgScale, part.Transform.LocalScale);
    }

    /// <summary>
    /// The part has not moved, so its return covers no distance, yet the lower clamp still gives
    /// the shrink its full 0.2 seconds.
    /// </summary>
    [Fact]
    public void A_tap_on_a_resting_part_is_a_failed_drop_with_the_error_sound_and_a_shrink_in_0_2_seconds()
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place, p =>
        {
            p.errorSound = InventionRig.Clip("Error");
            p.selectedImageName = "Carried";
        });
        rig.Game.Step();
        var sprite = part.GetComponent<Sprite>()!;

        rig.Press(Rest.X, Rest.Y);
        Assert.Equal("Carried", sprite.Element);
        rig.Game.Release();
        Assert.Equal("Small", sprite.Element);
        var (clip, at) = Assert.Single(rig.OneShots());
        // A part's error sound is placed at z -10, while a decoy's is expected at the world
        // origin, so the two must not be merged without changing one of these tests.
        Assert.Equal(("Error", new Vector3(0, 0, -10)), (clip, at));
        rig.Game.StepSeconds(0.2 + GameTime.FixedStep);
        Assert.False(rig.World.Tweens.IsTweening(part.Object));
        Assert.Equal(Rest, part.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), part.Transform.LocalScale);
        Assert.False(shown.Object.ActiveSelf);
    }

    /// <summary>
    /// The drop lands exactly on the place, so distance cannot be the reason for the refusal; only
    /// the inactive mast makes the condition fail.
    /// </summary>
    [Fact]
    public void A_placement_condition_that_fails_sends_the_part_back_even_from_its_place()
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place);
        var mast = rig.World.CreateObject("Mast");
        mast.SetActive(false);
        var condition = rig.World.CreateObject("SailRule").AddComponent<K0714_Condition>();
        condition.needsToBeActive.Add(mast);
        part.placementCondition = condition;
        part.errorSound = InventionRig.Clip("Error");
        rig.Game.Step();

        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        Assert.False(shown.Object.ActiveSelf);
        Assert.Equal("Error", Assert.Single(rig.OneShots()).Clip);

        mast.SetActive(true);
        // The longest flight back takes 0.5 seconds, so after 0.6 the part lies at Rest again,
        // where the second drag picks it up. That drag succeeds because the condition is judged
        // anew with the mast now active.
        rig.Game.StepSeconds(0.6);
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        Assert.True(shown.Object.ActiveSelf);
    }

    /// <summary>
    /// Both lists must be satisfied together, and an empty list asks for nothing, so two empty
    /// lists hold. In the last case the active list is met, but the object that should be inactive
    /// is on, and that alone fails the condition.
    /// </summary>
    [Theory]
    // activeList, inactiveList (objects by active flag) → holds
    [InlineData(new bool[0], new bool[0], true)]
    [InlineData(new[] { true, true }, new[] { false }, true)]
    [InlineData(new[] { true, false }, new bool[0], false)]
    [InlineData(new[] { true }, new[] { true }, false)]
    public void A_condition_holds_when_every_listed_object_has_its_wanted_state(bool[] active, bool[] inactive, bool holds)
    {
        var rig = new InventionRig(Game);
        SceneObject Obj(bool on) { var o = rig.World.CreateObject("O"); o.SetActive(on); return o; }
        var condition = rig.World.CreateObject("Rule").AddComponent<K0714_Condition>();
        condition.needsToBeActive.AddRange(active.Select(Obj));
        condition.needsToBeInactive.AddRange(inactive.Select(Obj));
        Assert.Equal(holds, condition.Evaluate());
    }

    [Fact]
    public void A_placed_part_comes_back_out_through_its_component_and_restores_what_its_placing_hid()
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place);
        var gap = rig.Sprite("Gap", "Wide", new Vector3(0, 3, 0));
        // Placing the part hides this object, and taking the part out has to show it again at the
        // press, not only once the part is back home.
        part.deactivateOnDrop.Add(gap);
        rig.Game.Step();
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        rig.Game.Step();
        Assert.True(shown.Object.ActiveSelf);
        Assert.False(gap.ActiveSelf);

        rig.Press(Place.X, Place.Y);
        // The press hits the placed component, but the gesture is handed to the hidden part, so
        // the moves and the release that follow act on the part.
        Assert.Same(part, rig.Input.currentInputHandler);
        Assert.False(shown.Object.ActiveSelf);
        Assert.True(part.Object.ActiveSelf);
        Assert.True(gap.ActiveSelf);
        rig.MoveTo(-3, -3);
        // The release point is about 7.8 units from the place, so this is a missed drop and the
        // part flies to Rest, not back into its place.
        rig.MoveTo(-6, -5);
        rig.Game.Release();
        rig.Game.StepSeconds(0.6);
        Assert.Equal(Rest, part.Transform.Position);
        Assert.False(shown.Object.ActiveSelf);

        // Taken out and let go on the spot, it goes straight back in.
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        rig.Press(Place.X, Place.Y);
        rig.Game.Release();
        Assert.True(shown.Object.ActiveSelf);
        Assert.False(part.Object.ActiveSelf);
    }

    [Fact]
    public void A_placed_part_whose_removal_condition_fails_stays_and_a_component_without_a_part_swallows_the_gesture()
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place);
        var locked = rig.World.CreateObject("Rule").AddComponent<K0714_Condition>();
        // The condition demands that its own active object be inactive, which cannot hold here, so
        // the removal is refused.
        locked.needsToBeInactive.Add(locked.Object);
        part.removalCondition = locked;
        var plainObj = rig.Sprite("Hull", "Wide", new Vector3(0, -3, 0));
        plainObj.AddComponent<BoxCollider>();
        plainObj.AddComponent<K0714_InventionComponent>();
        rig.Game.Step();
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        rig.Game.Step();

        rig.Press(Place.X, Place.Y);
        // With the removal refused, the placed component keeps the gesture itself, and dragging
        // away and releasing changes nothing.
        Assert.Same(shown, rig.Input.currentInputHandler);
        rig.MoveTo(-5, -5);
        rig.Game.Release();
        Assert.True(shown.Object.ActiveSelf);
        Assert.False(part.Object.ActiveSelf);

        // A handler is set first so that the null afterwards must come from the press on the hull,
        // not from there having been none.
        rig.Input.SwitchInputHandler(part);
        rig.Press(0, -3);
        Assert.Null(rig.Input.currentInputHandler);
    }

    [Fact]
    public void Without_sounds_or_a_carried_image_a_part_moves_silently_keeps_its_image_and_still_grows()
    {
        var rig = new InventionRig(Game);
        var (part, _) = rig.Part("Sail", Rest, Place);
        rig.Game.Step();
        rig.Press(Rest.X, Rest.Y);
        // Time enough for the part to grow from its resting scale of 0.5 to 1; the missing carried
        // image affects only the sprite element.
        rig.Game.StepSeconds(0.3);
        Assert.Equal("Small", part.GetComponent<Sprite>()!.Element);
        Assert.Equal(new Vector3(1, 1, 1), part.Transform.LocalScale);
        rig.Game.Release();
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        // Covers both outcomes: the release at Rest was a failed drop and the drag after it a
        // successful one, and neither made a sound.
        Assert.Empty(rig.OneShots());
        Assert.False(part.Object.ActiveSelf);
    }

    [Fact]
    public void A_part_that_is_not_clickable_ignores_the_whole_gesture()
    {
        var rig = new InventionRig(Game);
        var (part, shown) = rig.Part("Sail", Rest, Place);
        part.MakeClickable(false);
        rig.Game.Step();
        rig.Drag(new(Rest.X, Rest.Y), new(Place.X, Place.Y));
        Assert.Equal(Rest, part.Transform.Position);
        Assert.False(shown.Object.ActiveSelf);
        // The position alone would also match a part that had already flown home; this
        // additionally rules out a flight still under way.
        Assert.False(rig.World.Tweens.IsTweening(part.Object));
    }

    [Fact]
    public void A_decoy_flies_back_from_any_place_with_its_error_sound_at_the_world_origin()
    {
        var rig = new InventionRig(Game);
        // The sail is there only to provide a real place, so the decoy is refused on a spot where
        // a proper part would snap in.
        rig.Part("Sail", Rest, Place);
        var decoy = rig.Sprite("Decoy", "Small", new Vector3(6, 4, 0), 0.5f);
        decoy.AddComponent<K0714_ScaleToScreenSize>();
        decoy.AddComponent<K0714_FakeComponent>().errorSound = InventionRig.Clip("Error");
        rig.Game.Step();
        rig.Drag(new(6, 4), new(Place.X, Place.Y));
        Assert.Equal(("Error", Vector3.Zero), Assert.Single(rig.OneShots()));
        rig.Game.StepSeconds(0.6);
        Assert.Equal(new Vector3(6, 4, 0), decoy.Position);
        Assert.True(decoy.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_decoys_switched_off_the_lever_removes_them_before_the_first_frame_is_drawn(bool allowed)
    {
        var rig = new InventionRig(Game);
        Settings.allowFakeComponents = allowed;
        rig.Lever();
        var decoy = rig.Sprite("Decoy", "Small", new Vector3(6, 4, 0));
        decoy.AddComponent<K0714_FakeComponent>();
        var hidden = rig.Sprite("HiddenDecoy", "Small", new Vector3(6, 2, 0));
        hidden.AddComponent<K0714_FakeComponent>();
        hidden.SetActive(false);
        // Starts at -1 so that only the first drawn frame is recorded; a 0 therefore means a frame
        // was drawn without decoys, not that nothing was drawn.
        var seenAtDraw = -1;
        rig.World.FrameDrawn += () => { if (seenAtDraw < 0) seenAtDraw = rig.World.FindObjectsOfType<K0714_FakeComponent>(true).Count; };
        rig.Game.Step();
        // The search includes inactive objects, so the hidden decoy counts too: 2 when allowed,
        // and 0 only if the removal also reaches inactive ones.
        Assert.Equal(allowed ? 2 : 0, seenAtDraw);
        Assert.Single(Game.Log.Containing("Settings.allowFakeComponents: " + (allowed ? "True" : "False")));
    }
}
