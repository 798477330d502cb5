/*
 * Builds the list of things one camera draws and checks which drawables are in it, in what order
 * and with what data. The constructor sets up a world with a camera at z -10, Quad adds test
 * drawables, and Drawn rebuilds the list and returns the names in drawing order. The same DrawList
 * is used for repeated builds within a test, so a build must not keep items from the one before.
 * The last test covers the order of the cameras themselves.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>What one camera draws, and in which order.</summary>
public class DrawListTests
{
    private readonly World _world = new(assetRoot: Path.GetTempPath());
    private readonly Camera _camera;
    private readonly DrawList _list = new();

    public DrawListTests()
    {
        var cam = _world.CreateObject("Camera");
        cam.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
    }

    /// <summary>
    /// The position is set after the object has its parent and is a world position, so z is the
    /// depth used for sorting, whatever the parent.
    /// </summary>
    private MeshQuad Quad(string name, float z, int order = 0, Transform? parent = null, float x = 0)
    {
        var obj = _world.CreateObject(name, parent);
        obj.Position = new Vector3(x, 0, z);
        var quad = obj.AddComponent<MeshQuad>();
        quad.SortingOrder = order;
        return quad;
    }

    private List<string> Drawn()
    {
        _list.Build(_world, _camera);
        return _list.Items.Select(i => i.Source.Name).ToList();
    }

    [Fact]
    public void Far_things_come_first_then_lower_sorting_orders_then_hierarchy_order()
    {
        var parent = Quad("Parent", 0);
        Quad("ChildOnTop", 0, order: 1, parent: parent.Transform);
        Quad("Child", 0, parent: parent.Transform);
        Quad("Near", -5);
        Quad("Far", 5);
        Quad("Sibling", 0);

        // Depth counts before sorting order: Near comes last although ChildOnTop has the higher
        // order. At z 0, ChildOnTop is drawn after Sibling, so an order reaches beyond the
        // object's own parent.
        Assert.Equal(["Far", "Parent", "Child", "Sibling", "ChildOnTop", "Near"], Drawn());
    }

    [Fact]
    public void Inactive_objects_disabled_drawables_empty_ones_and_unseen_layers_are_left_out()
    {
        var hidden = Quad("HiddenParent", 0);
        Quad("UnderHidden", 0, parent: hidden.Transform);
        hidden.Object.SetActive(false);
        Quad("Off", 0).Enabled = false;
        Quad("Empty", 0).Size = Vector2.Zero;
        var layered = Quad("OnLayer5", 0);
        layered.Object.Layer = 5;
        Quad("Shown", 0);

        Assert.Equal(["OnLayer5", "Shown"], Drawn());
        // Clears bit 5 of the mask, the bit for layer 5, and leaves the other layers visible.
        _camera.CullingMask = ~(1 << 5);
        Assert.Equal(["Shown"], Drawn());
    }

    [Fact]
    public void A_camera_sees_only_its_z_range_and_its_view_rectangle()
    {
        // The overlay camera's set-up: nothing nearer than itself, nothing beyond 5 units.
        _camera.NearClip = 0;
        _camera.FarClip = 5;
        Quad("Behind", -10.5f);
        Quad("AtCamera", -10);
        Quad("Inside", -7);
        Quad("Beyond", -4.9f);
        // 16:9 at size 5: x from -8.9 to 8.9; a unit quad at 9.3 still reaches 8.8.
        Quad("Edge", -7, x: 9.3f);
        Quad("Off", -7, x: 9.6f);

        // The visible range runs from z -10 to -5. AtCamera, exactly on the near limit, is
        // included and comes last because it is nearest, while Beyond at a distance of 5.1 is cut.
        Assert.Equal(["Inside", "Edge", "AtCamera"], Drawn());
    }

    [Fact]
    public void A_clip_area_cuts_its_drawables_and_their_descendants_and_a_disabled_one_cuts_nothing()
    {
        var clipObj = _world.CreateObject("Page");
        clipObj.Position = new Vector3(1, 1, 0);
        var clip = clipObj.AddComponent<ClipArea>();
        clip.Size = new Vector2(4, 2);
        var icon = Quad("Icon", 0);
        clip.Add(icon);
        Quad("Star", 0, parent: icon.Transform);
        Quad("Loose", 0);
        Quad("Outside", 0, x: 4).Clip = clip;

        // The page is 4 by 2 around (1, 1), so it spans x from -1 to 3. Outside starts at 3.5 and
        // is left out altogether. Star was never added to the clip area and is cut through its
        // parent Icon.
        Assert.Equal(["Icon", "Star", "Loose"], Drawn());
        Assert.Equal([true, true, false], _list.Items.Select(i => i.Clipped));
        Assert.Equal(new Rect(-1, 0, 4, 2), _list[0].ClipRect);
        clip.Enabled = false;
        // Outside returns as soon as the clip area is off, since the camera itself can see it.
        Assert.Equal(["Icon", "Star", "Loose", "Outside"], Drawn());
        Assert.All(_list.Items, i => Assert.False(i.Clipped));
    }

    [Fact]
    public void Items_carry_the_world_matrix_colour_and_mirror_of_their_drawable()
    {
        var quad = Quad("Plane", 2, x: 1);
        quad.Size = new Vector2(2, 4);
        quad.Color = new Color(0, 0, 0, 0.5f);
        quad.Transform.LocalScale = new Vector3(3, 1, 1);

        Drawn();
        var item = Assert.Single(_list.Items);
        Assert.Equal((DrawKind.Quad, new Color(0, 0, 0, 0.5f), false, 2f), (item.Kind, item.Color, item.Mirrored, item.Z));
        // The matrix takes the unit square from (0, 0) to (1, 1) onto the quad. Size 2 by 4 with a
        // scale of 3 in x is 6 by 4, and centred on (1, 0) that runs from (-2, -2) to (4, 2).
        Assert.Equal(new Vector3(-2, -2, 2), Vector3.Transform(Vector3.Zero, item.QuadToWorld));
        Assert.Equal(new Vector3(4, 2, 2), Vector3.Transform(new Vector3(1, 1, 0), item.QuadToWorld));
    }

    [Fact]
    public void Cameras_come_in_drawing_order_by_depth()
    {
        var overlay = _world.CreateObject("Overlay").AddComponent<Camera>();
        overlay.Depth = 1;
        overlay.IsMain = false;
        var under = _world.CreateObject("Under").AddComponent<Camera>();
        under.Depth = -1;
        var cameras = new List<Camera>();

        DrawList.CamerasInDrawOrder(_world, cameras);
        // Under is created last but has the lowest depth, so the order of creation does not
        // decide. Overlay is included although it is not a main camera.
        Assert.Equal(["Under", "Camera", "Overlay"], cameras.Select(c => c.Name));
    }
}
