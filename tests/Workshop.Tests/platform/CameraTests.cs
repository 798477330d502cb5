/*
 * Checks the arithmetic of the orthographic camera against numbers worked out by hand. MakeCamera
 * builds a world with a given screen size and a camera in it, and the tests compare conversions,
 * visible rectangles and rays with the expected values. The size is half the visible height in
 * world units, and the width follows from the aspect of the camera's own part of the screen. The
 * last test ties the camera to Physics by casting a ray at a collider placed with
 * ScreenToWorldPoint.
 */
using System.Numerics;
using Workshop.Platform;

namespace Workshop.Tests.Platform;

/// <summary>Screen, viewport and world conversions and rays of the orthographic camera.</summary>
public class CameraTests
{
    /// <summary>
    /// The world is not returned, but a test can reach it through camera.World.
    /// </summary>
    private static Camera MakeCamera(float width, float height, Vector3 position, float size = 5)
    {
        var world = new World(assetRoot: Path.GetTempPath());
        world.Device.ScreenSize = new Vector2(width, height);
        var obj = world.CreateObject("Main Camera");
        obj.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// At 1280 by 720 and size 5 the half width is 5 * 16/9, about 8.89, so the left edge is at 2 -
    /// 8.89 and the bottom at 1 - 5 = -4. The point (320, 540) lies a quarter across and three
    /// quarters up, which is half of each half extent from the centre.
    /// </summary>
    [Theory]
    // screen size, screen point (origin bottom left) -> world point, for a camera at (2, 1, -10), size 5
    [InlineData(1280, 720, 0, 0, 2 - 5 * 16 / 9f, -4)]
    [InlineData(1280, 720, 640, 360, 2, 1)]
    [InlineData(1280, 720, 1280, 720, 2 + 5 * 16 / 9f, 6)]
    [InlineData(1280, 720, 320, 540, 2 - 2.5f * 16 / 9f, 3.5f)]
    [InlineData(1024, 768, 0, 0, 2 - 5 * 4 / 3f, -4)]
    [InlineData(1024, 768, 512, 384, 2, 1)]
    [InlineData(1024, 768, 1024, 768, 2 + 5 * 4 / 3f, 6)]
    [InlineData(1024, 768, 768, 192, 2 + 2.5f * 4 / 3f, -1.5f)]
    public void Screen_points_map_to_the_world_and_back(float width, float height, float sx, float sy, float wx, float wy)
    {
        var camera = MakeCamera(width, height, new Vector3(2, 1, -10));

        // The Z of a screen point is the distance from the camera, so 10 in front of a camera at z
        // -10 lands on z 0. The way back must return that same 10.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0, world.Z, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10, back.Z, 4);
        var viewport = camera.ScreenToViewportPoint(new Vector3(sx, sy, 0));
        Assert.Equal((sx / width, sy / height), (viewport.X, viewport.Y));
        Assert.Equal(world, camera.ViewportToWorldPoint(viewport with { Z = 10 }));
        Assert.Equal(new Vector3(sx, sy, 0), camera.ViewportToScreenPoint(viewport));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_visible_rectangle_and_pixel_size_follow_the_screen_shape(float width, float height)
    {
        var camera = MakeCamera(width, height, new Vector3(0, 0, -10), size: 384);

        Assert.Equal(width / height, camera.Aspect, 5);
        // Size 384 shows 768 units of height, so a screen 768 pixels high has one unit per pixel
        // and one 720 high about 1.067.
        Assert.Equal(768f / height, camera.UnitsPerPixel, 5);
        Assert.Equal(new Rect(-384 * width / height, -384, 768 * width / height, 768), camera.WorldRect);
    }

    [Fact]
    public void A_camera_on_part_of_the_screen_converts_within_its_own_rectangle()
    {
        var camera = MakeCamera(1280, 720, Vector3.Zero);
        camera.Viewport = new Rect(0.5f, 0, 0.5f, 1);

        // The right half of the screen is 640 by 720 pixels, an aspect of 8/9. Its centre is at x
        // 960 and its left edge at x 640, and both must be measured from this rectangle and not
        // from the full screen.
        Assert.Equal(new Rect(640, 0, 640, 720), camera.PixelRect);
        Assert.Equal(8f / 9, camera.Aspect, 5);
        var centre = camera.ScreenToWorldPoint(new Vector3(960, 360, 0));
        Assert.Equal(Vector2.Zero, new Vector2(centre.X, centre.Y));
        Assert.Equal(-5 * 8 / 9f, camera.ScreenToWorldPoint(new Vector3(640, 360, 0)).X, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Rays_start_on_the_near_plane_under_the_point_and_look_along_z(float width, float height)
    {
        var camera = MakeCamera(width, height, new Vector3(2, 1, -10));
        var corner = camera.ScreenPointToRay(new Vector3(width, height, 0));

        Assert.Equal(2 + 5 * width / height, corner.Origin.X, 4);
        // The origin stays at the camera's z of -10 until NearClip is set. With 0.5 it moves that
        // far along z, to -9.5.
        Assert.Equal((6f, -10f), (corner.Origin.Y, corner.Origin.Z));
        Assert.Equal(Vector3.UnitZ, corner.Direction);
        camera.NearClip = 0.5f;
        var centre = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.Equal(new Vector3(2, 1, -9.5f), centre.Origin);
    }

    [Fact]
    public void A_ray_through_a_screen_point_hits_what_is_drawn_there_within_the_far_plane()
    {
        var camera = MakeCamera(1024, 768, new Vector3(0, 0, -10));
        var target = camera.World.CreateObject("Target");
        target.Position = camera.ScreenToWorldPoint(new Vector3(100, 700, 10));
        target.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0);

        var ray = camera.ScreenPointToRay(new Vector3(100, 700, 0));
        Assert.True(Physics.Raycast(camera.World, ray, out var hit, camera.FarClip));
        Assert.Equal(("Target", 10f), (hit.Object!.Name, hit.Distance));
        // One pixel is 10/768 units, so 20 pixels to the right is about 0.26 units. The box
        // reaches only 0.1 from its centre, so this ray misses.
        Assert.False(Physics.Raycast(camera.World, camera.ScreenPointToRay(new Vector3(120, 700, 0)), out _, camera.FarClip));
    }
}
