/*
 * Checks how Camera maps points between world, viewport and screen space, which camera Camera.Main
 * picks, and what a clone keeps. The tests build a World and then get their cameras from
 * MakeCamera, which fixes the screen size so that the aspect ratio behind the expected numbers is
 * known. The mapping tests either compare against worked values or send a point through one
 * conversion and back through its inverse.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// new SceneObject takes no world, so the caller must have built its World before calling this;
    /// the parameter serves only to set the screen.
    /// </summary>
    static Camera MakeCamera(World world, Vector3 position, Vector3 euler, string name = "Camera")
    {
        // 540 / 960 gives an aspect of 0.5625, which the horizontal cases rest on: tan(30°) ×
        // 0.5625 × 10 = 3.2476.
        world.Screen.SetSize(540, 960);
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    // A camera at the origin looking along +Z with a 60° vertical field of view on a 540 × 960 screen.
    [InlineData(0, 0, 10, 0.5, 0.5, 10)]
    [InlineData(0, 5.7735, 10, 0.5, 1.0, 10)]      // tan(30°) × 10 up: the top edge
    [InlineData(0, -5.7735, 10, 0.5, 0.0, 10)]
    [InlineData(3.2476, 0, 10, 1.0, 0.5, 10)]      // tan(30°) × aspect × 10 to the right: the right edge
    [InlineData(-3.2476, 0, 10, 0.0, 0.5, 10)]
    [InlineData(0, 0, -5, 0.5, 0.5, -5)]           // behind: negative depth
    public void Viewport_points_put_plus_x_on_the_right_and_plus_y_at_the_top(float x, float y, float z, float vx, float vy, float vz)
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        // This is the top right corner of the view at depth 10, viewport (1, 1), so the pixels
        // come out as the full width and height.
        var p = camera.WorldToScreenPoint(new Vector3(3.2476f, 5.7735f, 10));
        Assert.Equal(540, p.X, 1);
        Assert.Equal(960, p.Y, 1);
    }

    [Theory]
    [InlineData(0, 0, 0, 100, 100)]
    [InlineData(35, 20, 0, 270, 480)]
    [InlineData(60, -140, 10, 500, 30)]
    [InlineData(-10, 200, 0, 3, 900)]
    public void A_screen_ray_passes_through_the_world_point_that_projects_there(float ex, float ey, float ez, float sx, float sy)
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(2, 7, -4), new Vector3(ex, ey, ez));
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        // The distance along the ray is arbitrary, since each point on it must project to the same
        // pixel. Comparing at 25 units also catches a wrong direction, which a check at the origin
        // alone would miss.
        var point = ray.GetPoint(25f);
        var back = camera.WorldToScreenPoint(point);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.True(back.Z > camera.Near);
        // The ray starts on the near plane.
        Assert.Equal(camera.Near, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Viewport_to_world_inverts_world_to_viewport()
    {
        var world = new World();
        var camera = MakeCamera(world, new Vector3(1, 4, -6), new Vector3(25, 10, 0));
        var p = new Vector3(-2, 0.5f, 9);
        // The depth in Z must travel with the viewport point: X and Y alone name a whole ray, not
        // one point.
        var back = camera.ViewportToWorldPoint(camera.WorldToViewportPoint(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        Assert.Equal(p.Z, back.Z, 3);
    }

    [Fact]
    public void Main_prefers_an_enabled_camera_marked_main_then_the_first_enabled()
    {
        var world = new World();
        Assert.Null(Camera.Main);
        var first = MakeCamera(world, Vector3.Zero, Vector3.Zero, "First");
        var marked = MakeCamera(world, Vector3.Zero, Vector3.Zero, "Marked");
        // Being called "Marked" counts for nothing; until IsMain is set, the camera made first
        // wins.
        Assert.Same(first, Camera.Main);
        marked.IsMain = true;
        Assert.Same(marked, Camera.Main);
        marked.Enabled = false;
        Assert.Same(first, Camera.Main);
        var tagged = MakeCamera(world, Vector3.Zero, Vector3.Zero, "Tagged");
        // The tag marks a camera just as IsMain does: this one was made last, yet it beats the
        // enabled first camera.
        tagged.SceneObject.Tag = "MainCamera";
        Assert.Same(tagged, Camera.Main);
        tagged.SceneObject.SetActive(false);
        SceneObject.Destroy(first.SceneObject);
        // The frame lets the destroy take effect. With the marked camera still disabled and the
        // tagged one inactive, no candidate is left.
        world.RunFrame(1 / 60.0);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cloned_camera_keeps_its_settings()
    {
        var world = new World();
        var camera = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 42;
        camera.Far = 300;
        camera.IsMain = true;
        camera.ClearColor = Color.Red;
        var copy = SceneObject.Instantiate(camera.SceneObject).GetComponent<Camera>();
        Assert.Equal(42, copy.FieldOfView);
        Assert.Equal(300, copy.Far);
        Assert.True(copy.IsMain);
        Assert.Equal(Color.Red, copy.ClearColor);
    }
}
