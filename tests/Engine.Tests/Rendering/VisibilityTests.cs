/*
 * Checks which renderers count as visible, which are in the render module's list, and how world
 * bounds, meshes and materials behave under edits and cloning. Shape makes a renderer at a
 * position, and WorldWithCamera a world whose camera sits at the origin looking along +Z. Visible
 * is brought up to date by running a frame, so tests change the scene, run one and then read it.
 * World bounds are queried directly and must be current without a frame.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class VisibilityTests
{
    static MeshRenderer Shape(Vector3 position, Primitive primitive = Primitive.Box)
    {
        var obj = new SceneObject("Shape");
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        return r;
    }

    static World WorldWithCamera()
    {
        var world = new World();
        world.Screen.SetSize(540, 960);
        // The world has to exist before this, since the new object is not told which world to
        // join.
        new SceneObject("Camera").AddComponent<Camera>();
        return world;
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]     // behind
    [InlineData(40, 0, 10, false)]     // far to the side
    [InlineData(4.5, 0, 10, true)]      // centre outside, edge inside the view
    [InlineData(0, 0, 2000, false)]    // past the far plane
    public void Renderers_are_visible_when_their_bounds_touch_the_main_view(float x, float y, float z, bool visible)
    {
        var world = WorldWithCamera();
        var r = Shape(new Vector3(x, y, z));
        r.Size = new Vector3(1.5f, 1, 1);
        world.RunFrame(1 / 60.0);
        Assert.Equal(visible, r.Visible);
    }

    [Fact]
    public void Disabled_inactive_or_camera_less_renderers_are_not_visible()
    {
        var world = WorldWithCamera();
        var a = Shape(new Vector3(0, 0, 10));
        var b = Shape(new Vector3(0, 0, 12));
        world.RunFrame(1 / 60.0);
        // Both must be seen as visible first, or the later false could just be a value that was
        // never set.
        Assert.True(a.Visible && b.Visible);
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        world.RunFrame(1 / 60.0);
        Assert.False(a.Visible);
        Assert.False(b.Visible);
        // Disabling the component and deactivating its object both take a renderer off the list,
        // not merely out of view.
        Assert.Empty(RenderModule.Of(world).Renderers);
        a.Enabled = true;
        // The renderer is enabled again and in front of the camera, so the missing camera alone
        // makes it not visible.
        Camera.Main.Enabled = false;
        world.RunFrame(1 / 60.0);
        Assert.False(a.Visible);
    }

    [Fact]
    public void Destroyed_renderers_leave_the_draw_list()
    {
        var world = WorldWithCamera();
        var r = Shape(new Vector3(0, 0, 10));
        // The renderer is listed as soon as it is added, with no frame run.
        Assert.Single(RenderModule.Of(world).Renderers);
        SceneObject.Destroy(r.SceneObject);
        // The list is read after a frame, by when the destroy has taken effect.
        world.RunFrame(1 / 60.0);
        Assert.Empty(RenderModule.Of(world).Renderers);
    }

    [Fact]
    public void World_bounds_hold_every_vertex_under_rotation_scale_and_offset()
    {
        var world = new World();
        // The fixed seed makes the child rotations the same on each run, so a failure can be
        // repeated.
        var random = new System.Random(3);
        foreach (Primitive p in new[] { Primitive.Box, Primitive.Capsule, Primitive.Cone, Primitive.Plane })
        {
            var parent = new SceneObject("Parent");
            // Uneven parent scale over a rotated child shears the shape, so a radius taken from
            // size and scale alone could be too small.
            parent.Transform.LocalScale = new Vector3(2, 0.5f, 1.5f);
            parent.Transform.Rotation = Rotations.FromEuler(30, 70, 10);
            var r = Shape(new Vector3(3, -1, 2), p);
            // Passing false keeps the local values, so the position given to Shape becomes an
            // offset from the parent.
            r.Transform.SetParent(parent.Transform, false);
            r.Transform.LocalRotation = Rotations.FromEuler((float)random.NextDouble() * 360, 45, 0);
            r.Size = new Vector3(0.5f, 3, 1);
            r.Offset = new Vector3(0, 1, 0);
            r.GetWorldBounds(out var center, out float radius);
            var m = r.ShapeToWorld;
            foreach (var v in r.DrawnMesh.Positions)
                Assert.True(Vector3.Distance(Vector3.Transform(v, m), center) <= radius + 1e-3f, $"{p} vertex outside bounds");
        }
    }

    [Fact]
    public void World_bounds_follow_a_parent_move_size_offset_and_mesh_edit()
    {
        var world = new World();
        var parent = new SceneObject("Parent");
        var r = Shape(Vector3.Zero);
        r.Transform.SetParent(parent.Transform, false);
        var mesh = new MeshData { Positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 2, 1 } };
        // Works out the centre afresh from the mesh bounds and the current matrix, so bounds left
        // over from before the latest change fail, and the message names that change.
        void Check(string after)
        {
            r.GetWorldBounds(out var center, out _);
            var expected = Vector3.Transform((r.DrawnMesh.BoundsMin + r.DrawnMesh.BoundsMax) * 0.5f, r.ShapeToWorld);
            Assert.True(Vector3.Distance(expected, center) < 1e-4f, $"stale bounds after {after}: {center}, expected {expected}");
        }
        // The first query gives any stored bounds a chance to be filled, so the changes after it
        // can expose stale ones.
        Check("first query");
        // Only the parent moves; nothing is set on the renderer or its own transform.
        parent.Transform.Position = new Vector3(5, 0, 0); Check("parent move");
        r.Size = new Vector3(1, 4, 1); r.Offset = new Vector3(0, 0, 2); Check("size and offset");
        r.Mesh = mesh; Check("mesh set");
        // The renderer is not touched here either: it must learn of the edit through the mesh. The
        // local centre moves from (0.5, 0, 0.5) to (4, 0, 0.5).
        mesh.Positions = new[] { Vector3.Zero, new Vector3(8, 0, 0), Vector3.UnitZ }; mesh.MarkChanged(); Check("mesh edit");
    }

    [Fact]
    public void Cloned_renderer_gets_its_own_material()
    {
        var world = new World();
        var r = Shape(Vector3.Zero, Primitive.Sphere);
        r.Color = Color.Red;
        r.CastShadow = true;
        var copy = SceneObject.Instantiate(r);
        copy.Color = Color.Blue;
        Assert.Equal(Primitive.Sphere, copy.Primitive);
        Assert.True(copy.CastShadow);
        // Were the material shared, painting the copy would have turned the source blue.
        Assert.Equal(Color.Red, r.Color);
    }

    [Fact]
    public void A_generated_mesh_replaces_the_primitive()
    {
        var world = new World();
        var r = Shape(Vector3.Zero);
        var mesh = new MeshData { Positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Indices = new[] { 0, 2, 1 } };
        r.Mesh = mesh;
        // Setting Mesh also resets Primitive to None, so the two never both name a shape here.
        Assert.Equal(Primitive.None, r.Primitive);
        Assert.Same(mesh, r.DrawnMesh);
    }

    [Fact]
    public void Renderers_hidden_in_a_copy_show_without_growing_the_drawn_list()
    {
        var world = WorldWithCamera();
        world.Application.IsHeadless = true;
        // A plain List filled one by one from empty has 256 slots after 250 adds, so showing 20
        // more would make it grow on the seventh unless room had been set aside earlier.
        for (int i = 0; i < 250; i++) new SceneObject("Shown").AddComponent<MeshRenderer>();
        var template = new SceneObject("Crossing");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(template.Transform, false);
        hidden.SetActive(false);
        for (int i = 0; i < 20; i++)
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(hidden.Transform, false);
            part.AddComponent<MeshRenderer>();
        }
        template.SetActive(false);
        // The template is cloned while inactive, and stays so, which keeps its own 20 parts out of
        // the final count.
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        // Activating the copy's root leaves its "Hidden" child off. This frame runs before the
        // measurement, so its work is not counted.
        world.RunFrame(1 / 60.0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 250 shown objects plus the copy's 20 parts make 270.
        Assert.Equal((270, 0L), (world.GetModule<RenderModule>().Renderers.Count, allocated));
    }
}
