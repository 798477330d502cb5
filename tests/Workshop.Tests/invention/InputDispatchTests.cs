/*
 * Checks how presses, drags and releases travel from the simulated mouse or finger to a
 * K0714_UserInputHandler, and how parts get their scale and colliders. The press picks the handler
 * under the pointer and stores it in currentInputHandler; drags and the release then go to that
 * handler until the gesture ends. Recorder writes the calls down as text, so a test compares a
 * whole gesture with one list. The scaling and collider tests use the same rig but read the
 * components directly after a frame or after activation.
 */
using System.Numerics;
using Workshop.Input;
using Workshop.Invention;
using Workshop.Tests.Core;
using Workshop.Platform;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Invention;

/// <summary>The invention's press, drag and release dispatch, screen-height scaling and tap targets.</summary>
public class InputDispatchTests : GameTest
{
    /// <summary>Records what the dispatch sends it.</summary>
    private sealed class Recorder : K0714_UserInputHandler
    {
        /// <summary>
        /// Calls are kept as text with at most two decimals, so tiny errors from converting world
        /// to screen and back do not break the comparison: 0.5 reads "0.5" and 4 reads "4".
        /// </summary>
        public readonly List<string> Calls = [];
        public override void OnPress(Vector3 p) => Calls.Add($"press {p.X:0.##} {p.Y:0.##}");
        public override void OnDrag(Vector3 to) => Calls.Add($"drag {to.X:0.##} {to.Y:0.##}");
        public override void OnRelease() => Calls.Add("release");
    }

    private static Recorder Pressable(InventionRig rig, string name, float x, float y)
    {
        var obj = rig.World.CreateObject(name);
        obj.Position = new Vector3(x, y, 0);
        // The box reaches one unit to each side of its centre, so handlers placed at x = 0 and x =
        // 4 leave a gap between them.
        obj.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0);
        return obj.AddComponent<Recorder>();
    }

    [Fact]
    public void A_gesture_goes_to_the_pressed_handler_and_keeps_dragging_it_off_its_own_collider()
    {
        var rig = new InventionRig(Game);
        var gear = Pressable(rig, "Gear", 0, 0);
        var other = Pressable(rig, "Other", 4, 0);
        rig.Game.Step();
        rig.Press(0.5f, 0);
        // This point lies on Other, which must hear nothing: the handler is chosen at the press,
        // not by what the pointer is over later.
        rig.MoveTo(4, 0);
        rig.MoveTo(6, 1);
        rig.Game.Release();
        // A move after the release must add no drag, since the release has cleared the handler.
        rig.MoveTo(0, 0);
        Assert.Equal(["press 0.5 0", "drag 4 0", "drag 6 1", "release"], gear.Calls);
        Assert.Empty(other.Calls);
        Assert.Null(rig.Input.currentInputHandler);
    }

    [Fact]
    public void A_press_on_empty_space_starts_nothing_and_one_on_a_plain_collider_clears_the_handler()
    {
        var rig = new InventionRig(Game);
        var gear = Pressable(rig, "Gear", 0, 0);
        var plain = rig.World.CreateObject("Wall");
        plain.Position = new Vector3(-4, 0, 0);
        plain.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0);
        rig.Game.Step();

        // The press hits no collider, so moving onto the gear with the button held does not start
        // a gesture there.
        rig.Press(5, 5);
        rig.MoveTo(0, 0);
        rig.Game.Release();
        Assert.Empty(gear.Calls);

        // A stale handler (a cancelled touch leaves one) is replaced by the press on the plain collider.
        rig.Input.SwitchInputHandler(gear);
        rig.Press(-4, 0);
        Assert.Null(rig.Input.currentInputHandler);
        rig.MoveTo(0, 0);
        rig.Game.Release();
        Assert.Empty(gear.Calls);
    }

    /// <summary>
    /// The hit distance is z + 10. A gear at z = 89 is 99 away and is taken; at z = 95 it is 105
    /// away and out of the dispatch's reach, yet the hub's longer ray still reports it.
    /// </summary>
    [Theory]
    // the gear's depth (the camera is at z = -10) → whether the dispatch takes it; the hub hears every press
    [InlineData(0f, true)]
    [InlineData(89f, true)]
    [InlineData(95f, false)]
    public void One_press_reaches_the_dispatch_first_and_then_the_mouse_event_hub_with_the_same_hit(float z, bool dispatched)
    {
        var rig = new InventionRig(Game);
        var gear = Pressable(rig, "Gear", 0, 0);
        gear.Transform.Position = new Vector3(0, 0, z);
        var heard = new List<string>();
        void Hub(SceneObject? o, MouseEventType type, ButtonType button, RaycastHit hit)
        {
            // The number of calls the gear has had so far is written at the moment the hub fires.
            // "after 1 dispatched" therefore proves that the dispatch ran first.
            if (type == MouseEventType.IsClicked) heard.Add($"{o?.Name} at {hit.Distance:0.#} after {gear.Calls.Count} dispatched");
        }
        InputManager.Instance.ThrowMouseEvent += Hub;
        try
        {
            rig.Game.Step();
            rig.Press(0, 0);
            Assert.Equal(dispatched ? ["press 0 0"] : [], gear.Calls);
            Assert.Equal([$"Gear at {z + 10:0.#} after {gear.Calls.Count} dispatched"], heard);
        }
        finally
        {
            // The handler is removed even when an assertion fails, so it does not stay subscribed
            // to the InputManager instance.
            InputManager.Instance.ThrowMouseEvent -= Hub;
        }
    }

    [Fact]
    public void The_touch_poll_follows_only_the_first_finger()
    {
        var rig = new InventionRig(Game);
        var gear = Pressable(rig, "Gear", 0, 0);
        // With useMouse off the component reads touches instead of the mouse, which is the path
        // tested here.
        rig.Input.useMouse = false;
        rig.Game.Step();
        TouchPoint Finger(int id, float x, float y, TouchPhase phase) => new(id, InventionRig.ScreenOf(new(x, y)), Vector2.Zero, phase);
        void Frame(params TouchPoint[] touches)
        {
            rig.Game.Backend.Feed(i => { foreach (var t in touches) i.AddTouch(t); });
            rig.Game.Step();
        }
        Frame(Finger(0, 0, 0, TouchPhase.Began));
        // Finger 0 moves and gives a drag, while finger 1 comes down at (5, 5) and gives neither a
        // press nor a change of handler.
        Frame(Finger(0, 1, 0, TouchPhase.Moved), Finger(1, 5, 5, TouchPhase.Began));
        // A stationary finger gives no drag, and lifting the second finger does not release the
        // gear.
        Frame(Finger(0, 1, 0, TouchPhase.Stationary), Finger(1, 5, 5, TouchPhase.Ended));
        // The last finger position, x = 2, is not reported as a drag: an ended touch gives the
        // release alone.
        Frame(Finger(0, 2, 0, TouchPhase.Ended));
        Assert.Equal(["press 0 0", "drag 1 0", "release"], gear.Calls);
    }

    [Theory]
    // screen height, scene scale, scaleZ → resting scale, carried scale: the same on every screen,
    // since the camera shows the same world height on all of them
    [InlineData(1536, 0.5f, 1f, false, 0.5f, 1f, 1f)]
    [InlineData(1440, 0.5f, 3f, true, 0.5f, 3f, 1f)]
    [InlineData(768, 0.5f, 3f, false, 0.5f, 1f, 1f)]
    [InlineData(384, 2f, 1f, false, 2f, 1f, 1f)]
    public void A_part_keeps_its_scene_size_at_rest_on_every_screen_and_tweens_between_rest_and_full_size(
        float screenHeight, float scale, float sceneZ, bool scaleZ, float restXY, float restZ, float full)
    {
        var rig = new InventionRig(Game, screenWidth: screenHeight * 4 / 3, screenHeight: screenHeight);
        var obj = rig.World.CreateObject("Part");
        // scaleZ must be set before the component wakes, because the resting scale is worked out
        // on activation; the asserts below read it without stepping a frame.
        obj.SetActive(false);
        obj.Transform.LocalScale = new Vector3(scale, scale, sceneZ);
        obj.AddComponent<K0714_ScaleToScreenSize>().scaleZ = scaleZ;
        obj.SetActive(true);
        var scaler = obj.GetComponent<K0714_ScaleToScreenSize>()!;
        // Without scaleZ the resting z becomes 1 whatever the scene says, so a scene z of 3 rests
        // at 1 in the 768 row and stays 3 in the 1440 row. X and y keep the scene's value.
        Assert.Equal(new Vector3(restXY, restXY, restZ), obj.Transform.LocalScale);
        Assert.Equal(obj.Transform.LocalScale, scaler.orgScale);

        // Full size is 1 on each axis, whether the part grows from 0.5 or shrinks from 2. The way
        // back ends exactly at orgScale, so carrying a part and dropping it leaves no drift.
        scaler.SetToFullScale(0.3f);
        rig.Game.StepSeconds(0.3);
        Assert.Equal(new Vector3(full, full, 1), obj.Transform.LocalScale);
        scaler.SetToOriginalScale(0.2f);
        rig.Game.StepSeconds(0.2);
        Assert.Equal(scaler.orgScale, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_child_of_a_scaling_parent_keeps_its_place_and_scale_and_sprite_only_scaling_leaves_the_object()
    {
        var rig = new InventionRig(Game, screenWidth: 2048, screenHeight: 1536);
        var parent = rig.World.CreateObject("Boat");
        // The objects are kept inactive while they are put together, so parent, child and flags
        // are complete when the scaling code first runs.
        parent.SetActive(false);
        parent.AddComponent<K0714_ScaleToScreenSize>();
        var child = rig.World.CreateObject("Flag", parent.Transform);
        child.Transform.LocalPosition = new Vector3(4, 2, 0);
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        child.AddComponent<K0714_ScaleToScreenSize>();
        var spriteOnly = rig.Sprite("Badge", "Small", Vector3.Zero, 0.5f);
        spriteOnly.SetActive(false);
        spriteOnly.GetComponent<Sprite>()!.Offset = new Vector2(1, 1);
        spriteOnly.AddComponent<K0714_ScaleToScreenSize>().scaleSpriteOnly = true;
        var bare = rig.World.CreateObject("Bare");
        bare.SetActive(false);
        bare.AddComponent<K0714_ScaleToScreenSize>().scaleSpriteOnly = true;
        parent.SetActive(true);
        spriteOnly.SetActive(true);
        bare.SetActive(true);

        // The child inherits its parent's transform, so changing its own place or scale as well
        // would count the scaling twice.
        Assert.Equal(new Vector3(4, 2, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), child.Transform.LocalScale);
        var sprite = spriteOnly.GetComponent<Sprite>()!;
        Assert.Equal((new Vector2(1, 1), new Vector2(1, 1)), (sprite.Scale, sprite.Offset));
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), spriteOnly.Transform.LocalScale);
        // In sprite-only mode the object's scale is not recorded, so orgScale keeps its zero
        // default.
        Assert.Equal(Vector3.Zero, spriteOnly.GetComponent<K0714_ScaleToScreenSize>()!.orgScale);
        // The bare object has no Sprite to scale, and the component answers with one warning that
        // names the object.
        Assert.Single(rig.Game.Log.Containing(LogLevel.Warning, "K0714_ScaleToScreenSize on Bare"));
    }

    /// <summary>
    /// The minimum is in world units and the collider in local ones, so it is divided by the
    /// object's scale: 1 / 0.5 gives 2 for a half-size part. Width and height are treated apart: on
    /// a lever the Wide picture keeps its width of 3, while its height of 1 is raised to 1.7.
    /// </summary>
    [Theory]
    // picture, object scale → collider size in local units; the lever's minimum is 2 by 1.7
    [InlineData("Small", 1f, false, 1f, 1f)]
    [InlineData("Wide", 1f, false, 3f, 1f)]
    [InlineData("Small", 0.5f, false, 2f, 2f)]
    [InlineData("Small", 1f, true, 2f, 1.7f)]
    [InlineData("Wide", 1f, true, 3f, 1.7f)]
    public void Tap_targets_cover_at_least_their_minimum_in_world_units_and_larger_pictures_keep_their_size(
        string picture, float scale, bool lever, float width, float height)
    {
        var rig = new InventionRig(Game);
        var obj = rig.Sprite(lever ? K0714_Lever.OBJECT_NAME : "Part", picture, Vector3.Zero, scale);
        // A box of another size is there beforehand; the component has to replace it, not add a
        // second one.
        var old = obj.AddComponent<BoxCollider>();
        old.Size = new Vector3(9, 9, 9);
        if (lever) obj.AddComponent<K0714_Lever>();
        else obj.AddComponent<K0714_FakeComponent>();
        rig.Game.Step();
        var collider = Assert.Single(obj.GetComponents<BoxCollider>());
        Assert.Equal(width, collider.Size.X, 4);
        Assert.Equal(height, collider.Size.Y, 4);
    }

    /// <summary>
    /// The size does not come from the picture: Wide is 3 units wide, but the box is 1.3 / 0.5 =
    /// 2.6 by 1.3 / 2 = 0.65. Dividing by the holder's scale makes it 1.3 by 1.3 in world units.
    /// </summary>
    [Fact]
    public void A_collider_maker_gives_the_first_child_a_box_of_1_3_over_its_own_scale()
    {
        var rig = new InventionRig(Game);
        var holder = rig.World.CreateObject("Holder");
        holder.Transform.LocalScale = new Vector3(0.5f, 2, 1);
        rig.Sprite("Knob", "Wide", Vector3.Zero, 1, holder.Transform);
        holder.AddComponent<K0714_CreateBoxCollider>();
        rig.Game.Step();
        var collider = holder.FindChild("Knob")!.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(2.6f, 0.65f, 0), collider.Size);
    }
}
