/*
 * Runs the physics queries against small worlds built in code or loaded from scene data, and
 * checks exact hits, distances, normals and alpha values. Most raycast tests place colliders with
 * Box, shoot Forward or a ray of their own, and compare names in hit order through HitNames. They
 * share the _world field, which xUnit makes anew for each test case along with the class instance.
 * Tests that need pictures or scenes build a world over a GameHarness asset folder instead, since
 * atlases must be on disk before they are loaded. PaintedBackend stands in for a windowed backend
 * where pixel alpha has to differ across a picture.
 */
using System.Numerics;
using Workshop.Platform;
using Workshop.Platform.Headless;
using Workshop.Tests.Harness;

namespace Workshop.Tests.Platform;

/// <summary>Raycasts against box colliders, rays against bounds, and pixel alpha under a hit.</summary>
public class PhysicsTests
{
    private readonly World _world = new(assetRoot: Path.GetTempPath());
    /// <summary>
    /// Starts at z -10 and runs along +z, so a face at depth z is hit at distance z + 10.
    /// </summary>
    private static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// Without a size the box is a flat 2 x 2 sheet, so its only depth is the z of its position and
    /// expected distances can be read off that. The collider is returned so that a test can
    /// disable, turn or resize it afterwards.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var obj = _world.CreateObject(name);
        obj.Position = position;
        obj.Layer = layer;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(2, 2, 0);
        return box;
    }

    private List<string> HitNames(Ray ray, float maxDistance = float.PositiveInfinity, int mask = Physics.DefaultRaycastLayers) =>
        Physics.RaycastAll(_world, ray, maxDistance, mask).Select(h => h.Object!.Name).ToList();

    [Fact]
    public void Hits_come_nearest_first_with_their_distances_and_the_nearest_is_the_raycast()
    {
        Box("Far", new(0, 0, 5));
        // One deep and centred on z 2, so its near face is at 1.5 and its distance 11.5. The boxes
        // are created out of depth order, so creation order cannot pass for sorting.
        Box("Thick", new(0, 0, 2), new Vector3(2, 2, 1));
        Box("Near", new(0, 0, 0));
        // Spans x 2 to 4, clear of the ray at x 0.
        Box("Aside", new(3, 0, 1));

        var hits = Physics.RaycastAll(_world, Forward);
        Assert.Equal(["Near", "Thick", "Far"], hits.Select(h => h.Object!.Name));
        Assert.Equal([10f, 11.5f, 15f], hits.Select(h => h.Distance));
        Assert.Equal(new Vector3(0, 0, 1.5f), hits[1].Point);
        Assert.True(Physics.Raycast(_world, Forward, out var nearest));
        Assert.Equal(("Near", 10f), (nearest.Object!.Name, nearest.Distance));
        // The limit is inclusive: a face at exactly 11.5 is still hit, while 9.9 stops short of
        // the nearest face at 10 and leaves RaycastHit.None in the out value.
        Assert.Equal(["Near", "Thick"], HitNames(Forward, maxDistance: 11.5f));
        Assert.False(Physics.Raycast(_world, Forward, out var none, maxDistance: 9.9f));
        Assert.Equal(RaycastHit.None, none);
    }

    [Fact]
    public void At_equal_distance_the_collider_enabled_later_comes_first()
    {
        var under = Box("Under", Vector3.Zero);
        Box("Over", Vector3.Zero);
        Assert.Equal(["Over", "Under"], HitNames(Forward));
        // Switching a collider off and on counts as enabling it anew, so it moves ahead of one
        // created after it.
        under.Enabled = false;
        under.Enabled = true;
        Assert.Equal(["Under", "Over"], HitNames(Forward));
    }

    [Theory]
    [InlineData(-2, -1, 0, 0)]
    [InlineData(2, 1, 1, 1)]
    [InlineData(-2, 1, 0, 1)]
    [InlineData(2, -1, 1, 0)]
    [InlineData(0, 0, 0.5f, 0.5f)]
    [InlineData(1, -0.5f, 0.75f, 0.25f)]
    public void The_texture_coordinate_runs_across_the_face_from_its_bottom_left(float x, float y, float u, float v)
    {
        // A 2 x 1 box, centred 1 to the right of an object scaled 2: it spans x -2..2 and y -1..1.
        var box = Box("Panel", new(-2, 0, 0));
        box.Size = new Vector3(2, 1, 0);
        // The centre is in the object's own units and scales with it: -2 + 1 * 2 puts the box's
        // middle at x 0.
        box.Center = new Vector3(1, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(Physics.Raycast(_world, new Ray(new Vector3(x, y, -3), Vector3.UnitZ), out var hit));
        // For the ray at (1, -0.5), u is (1 + 2) / 4 = 0.75 and v is (-0.5 + 1) / 2 = 0.25. The
        // corner cases also show that a ray on the very edge still hits.
        Assert.Equal(u, hit.TextureCoordinate.X, 4);
        Assert.Equal(v, hit.TextureCoordinate.Y, 4);
        Assert.Equal(new Vector3(x, y, 0), hit.Point);
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void The_normal_faces_the_ray_on_the_face_it_entered_also_for_a_turned_box()
    {
        var box = Box("Crate", Vector3.Zero, Vector3.One * 2);
        Assert.True(Physics.Raycast(_world, Forward, out var front));
        Assert.Equal(-Vector3.UnitZ, front.Normal);
        // The face is at x -1, so a ray from x -5 travels 4.
        Assert.True(Physics.Raycast(_world, new Ray(new Vector3(-5, 0.5f, 0), Vector3.UnitX), out var side));
        Assert.Equal((-Vector3.UnitX, 4f), (side.Normal, side.Distance));
        Assert.True(Physics.Raycast(_world, new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var top));
        Assert.Equal(Vector3.UnitY, top.Normal);

        // An eighth of a turn points a vertical edge at the ray. That edge lies half a diagonal
        // from the centre, at z -√2, and the bounds grow to the full diagonal, 2√2, in x and z.
        box.Transform.Rotation = Mathx.Euler(0, 45, 0);
        Assert.True(Physics.Raycast(_world, Forward, out var turned));
        Assert.Equal(-MathF.Sqrt(2), turned.Point.Z, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), turned.Normal.Z, 4);
        // The ray meets the edge shared by two faces, and either may be reported; their normals
        // differ only in the sign of x, hence the absolute value.
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(turned.Normal.X), 4);
        Assert.Equal(2 * MathF.Sqrt(2), box.Bounds.Size.X, 4);
        Assert.Equal(2 * MathF.Sqrt(2), box.Bounds.Size.Z, 4);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_destroyed_ones_are_not_hit()
    {
        var off = Box("Off", new(0, 0, 1));
        off.Enabled = false;
        var parent = _world.CreateObject("Hidden");
        var hiddenChild = Box("HiddenChild", new(0, 0, 2));
        hiddenChild.Transform.SetParent(parent.Transform);
        // The child stays active itself; it must drop out because its parent is inactive.
        parent.SetActive(false);
        var gone = Box("Gone", new(0, 0, 3));
        _world.DestroyImmediate(gone.Object);
        Box("Seen", new(0, 0, 4));

        Assert.Equal(["Seen"], HitNames(Forward));
        // Switching the first two back on shows that only their state kept them out, and that the
        // destroyed box does not return.
        off.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(["Off", "HiddenChild", "Seen"], HitNames(Forward));
    }

    [Fact]
    public void Layer_masks_choose_the_layers_and_the_default_leaves_out_ignore_raycast()
    {
        Box("Default", new(0, 0, 1));
        Box("Five", new(0, 0, 2), layer: 5);
        Box("Ignored", new(0, 0, 3), layer: Physics.IgnoreRaycastLayer);

        Assert.Equal(["Default", "Five"], HitNames(Forward));
        Assert.Equal(["Default", "Five", "Ignored"], HitNames(Forward, mask: Physics.AllLayers));
        // A mask has one bit per layer number, so 1 << 5 picks layer 5 alone and 0 picks none.
        Assert.Equal(["Five"], HitNames(Forward, mask: 1 << 5));
        Assert.Empty(HitNames(Forward, mask: 0));
    }

    [Fact]
    public void A_ray_starting_inside_a_box_or_behind_it_does_not_hit_it_and_triggers_can_be_left_out()
    {
        // Spans z -12 to -8 with the ray's start at its centre, so the ray only ever leaves it.
        // That must not count as a hit, unlike Bounds.IntersectRay, which reports distance 0 from
        // inside.
        Box("AroundOrigin", new(0, 0, -10), Vector3.One * 4);
        Box("Behind", new(0, 0, -20));
        Box("Sensor", new(0, 0, 0)).IsTrigger = true;
        Box("Wall", new(0, 0, 1));

        Assert.Equal(["Sensor", "Wall"], HitNames(Forward));
        Assert.Equal(["Wall"], Physics.RaycastAll(_world, Forward, hitTriggers: false).Select(h => h.Object!.Name));
    }

    [Fact]
    public void A_collider_added_without_a_size_fits_what_the_object_draws()
    {
        var obj = _world.CreateObject("Plane");
        var quad = obj.AddComponent<MeshQuad>();
        // The drawn size is set before the collider is added, so there is something to fit. The
        // fit takes width and height with depth 0, while an object that draws nothing gets a unit
        // cube.
        quad.Size = new Vector2(3, 2);
        var fitted = obj.AddComponent<BoxCollider>();
        var plain = _world.CreateObject("Plain").AddComponent<BoxCollider>();

        Assert.Equal((new Vector3(3, 2, 0), Vector3.Zero), (fitted.Size, fitted.Center));
        Assert.Equal(Vector3.One, plain.Size);
    }

    [Fact]
    public void In_scene_data_a_given_size_stands_and_a_missing_one_fits_the_sprite()
    {
        using var game = new GameHarness();
        // A 300 x 100 picture is expected to measure 3 x 1 in the world, which is 100 picture
        // units to one world unit.
        game.Assets.Write("Pics.atlas.json", """{ "elements": ["Wide"] }""").Svg("Pics/Wide.svg", 300, 100)
            .Write("Scenes/Test.scene.json", """
                { "objects": [
                  { "name": "Fitted", "components": [ { "type": "Sprite", "Atlas": "Pics", "Element": "Wide", "Offset": [0, 1] }, { "type": "BoxCollider" } ] },
                  { "name": "Given", "components": [ { "type": "Sprite", "Atlas": "Pics", "Element": "Wide" }, { "type": "BoxCollider", "Size": [1, 1, 0], "IsTrigger": true } ] }
                ] }
                """);
        var world = game.Start(game.Assets.Root);
        world.Scenes.LoadNow("Test");

        var fitted = world.Find("Fitted")!.GetComponent<BoxCollider>()!;
        // The sprite's offset becomes the collider's centre, so the box lies over the picture and
        // not over the object's origin.
        Assert.Equal((new Vector3(3, 1, 0), new Vector3(0, 1, 0)), (fitted.Size, fitted.Center));
        var given = world.Find("Given")!.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(1, 1, 0), true), (given.Size, given.IsTrigger));
        Assert.Equal(2, world.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(0, 0, -5, 0, 0, 1, true, 4)]      // from outside, straight in
    [InlineData(0.5f, 0, 0, 0, 0, 1, true, 0)]    // from inside: distance 0
    [InlineData(0, 0.5f, -5, 1, 0, 0, false, 0)]  // along x, outside the z slab
    [InlineData(-5, 0.5f, 0, 1, 0, 0, true, 4)]   // parallel to two faces, inside their slab
    [InlineData(0, 2, -5, 0, 0, 1, false, 0)]     // parallel, outside the y slab
    [InlineData(0, 0, 5, 0, 0, 1, false, 0)]      // box behind the ray
    [InlineData(-5, -5, -5, 1, 1, 1, true, 6.9282f)] // diagonal into the corner
    public void A_ray_meets_bounds_from_outside_inside_and_parallel(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        // Built from centre and size, so it spans -1 to 1 on each axis. From z -5 the near face is
        // 4 away; the diagonal from (-5, -5, -5) reaches the corner after √48 = 6.9282, a length
        // in world units although (1, 1, 1) is not a unit vector.
        var bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(hits, bounds.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var d));
        // On a miss the distance is not checked, so the 0 in those rows means nothing.
        if (hits) Assert.Equal(distance, d, 3);
    }

    /// <summary>
    /// Passes rendering, sound and input to a headless backend and answers only the alpha lookups
    /// itself, so a test decides which pixels are transparent and sees which coordinates were asked
    /// for.
    /// </summary>
    private sealed class PaintedBackend : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        /// <summary>
        /// The coordinates asked for, in call order, so a test can check the lookup itself and not
        /// only its answer.
        /// </summary>
        public List<Vector2> Asked { get; } = [];
        public IRenderer Renderer => _inner;
        public IAudioOutput Audio => _inner;
        public IInputSource Input => _inner;
        public bool CloseRequested => false;
        public bool HasWindow => false;
        public void Minimize() { }
        public bool SaveScreenshot(string file) => false;
        public void Dispose() { }

        // The left half of every picture is transparent.
        public ISpriteAlphaSource SpriteAlpha => new Source(this);

        private sealed class Source(PaintedBackend owner) : ISpriteAlphaSource
        {
            public float AlphaAt(AtlasElement element, Vector2 uv)
            {
                owner.Asked.Add(uv);
                // Exactly 0.5 already counts as opaque.
                return uv.X < 0.5f ? 0 : 1;
            }
        }
    }

    [Fact]
    public void Pixel_alpha_under_a_hit_reads_the_picture_mirroring_included_and_is_zero_outside_it()
    {
        using var game = new GameHarness();
        game.Assets.Write("Pics.atlas.json", """{ "elements": ["Square"] }""").Svg("Pics/Square.svg", 200, 200);
        var backend = new PaintedBackend();
        var world = new World(backend, game.Assets.Root);
        var obj = world.CreateObject("Pic");
        var sprite = obj.AddComponent<Sprite>();
        sprite.Atlas = world.Resources.Load<Atlas>("Pics");
        sprite.Element = "Square";
        var box = obj.AddComponent<BoxCollider>();
        // Twice as wide as the picture, which spans x -1 to 1, so a hit can land on the collider
        // but beside the picture.
        box.Size = new Vector3(4, 2, 0);

        // A miss gives NaN, which equals neither 0 nor 1, so a ray that hits nothing cannot pass
        // for a transparent pixel.
        float AlphaAtX(float x) =>
            Physics.Raycast(world, new Ray(new Vector3(x, 0.5f, -1), Vector3.UnitZ), out var hit) ? Physics.AlphaAt(world, hit) : float.NaN;

        Assert.Equal((0f, 1f), (AlphaAtX(-0.5f), AlphaAtX(0.5f)));
        // The coordinate is measured on the picture, not on the wider collider: x -0.5 gives (-0.5
        // + 1) / 2 = 0.25, where the collider's own would be (-0.5 + 2) / 4 = 0.375.
        Assert.Equal(new Vector2(0.25f, 0.75f), backend.Asked[0]);
        Assert.Equal(0f, AlphaAtX(1.5f)); // inside the tap target, beside the 2 x 2 picture
        sprite.MirrorX = true;
        // Mirroring turns u 0.25 into 0.75, so the same two points swap their answers.
        Assert.Equal((1f, 0f), (AlphaAtX(-0.5f), AlphaAtX(0.5f)));
    }

    [Fact]
    public void Without_a_window_pictures_are_opaque_and_objects_without_pictures_stop_looking_through()
    {
        using var game = new GameHarness();
        game.Assets.Write("Pics.atlas.json", """{ "elements": ["Square"] }""").Svg("Pics/Square.svg", 200, 200);
        var world = game.Start(game.Assets.Root);
        var pic = world.CreateObject("Pic");
        var sprite = pic.AddComponent<Sprite>();
        sprite.Atlas = world.Resources.Load<Atlas>("Pics");
        sprite.ElementIndex = 0;
        // Added once the sprite has its picture, so it fits the 2 x 2 square and the ray at (-0.9,
        // 0.9) lands near a corner of it.
        pic.AddComponent<BoxCollider>();
        var plain = world.CreateObject("Plain");
        plain.Position = new Vector3(5, 0, 0);
        plain.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(world, new Ray(new Vector3(-0.9f, 0.9f, -1), Vector3.UnitZ), out var onPicture));
        Assert.Equal(("Pic", 1f), (onPicture.Object!.Name, Physics.AlphaAt(world, onPicture)));
        Assert.True(Physics.Raycast(world, new Ray(new Vector3(5, 0, -1), Vector3.UnitZ), out var onPlain));
        // An object with no picture answers 1, so a caller that skips transparent hits stops at
        // it.
        Assert.Equal(("Plain", 1f), (onPlain.Object!.Name, Physics.AlphaAt(world, onPlain)));
    }
}
