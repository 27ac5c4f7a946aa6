using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class OcclusionTests
{
    // A follow camera above and behind a runner whose middle is at (0, 0.9, 2).
    static readonly Vector3 Eye = new(0, 7, -5.5f), Target = new(0, 0.9f, 2);

    static MeshRenderer Box(Vector3 position, Vector3 size, float yawDegrees = 0)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Size = size;
        r.FadeWhenOccluding = true;
        return r;
    }

    [Theory]
    [InlineData(0, 2.5f, 0, 7.8f, 0.6f, 1, 0, 0.5f, true)]    // crossbeam across the sight line
    [InlineData(0, 5.0f, 0, 7.8f, 0.6f, 1, 0, 0.5f, false)]   // same beam higher: its bounding sphere still crosses
    [InlineData(2, 2.5f, 0, 7.8f, 0.6f, 1, 90, 0.5f, false)]  // turned along the road beside the line
    [InlineData(0, 2.5f, 6, 7.8f, 0.6f, 1, 0, 0.5f, false)]   // behind the runner
    [InlineData(0.9f, 1.5f, 1.2f, 1, 1, 1, 0, 0.5f, true)]    // grazes the runner's body within the margin
    [InlineData(0.9f, 1.5f, 1.2f, 1, 1, 1, 0, 0f, false)]     // the same without a margin
    // Thin shapes near the line: the margin is in world units along each of the shape's axes.
    [InlineData(0, 2.98f, 0, 7.8f, 0.2f, 0.2f, 0, 0.5f, true)]   // a rod above it
    [InlineData(0.45f, 2.5f, 0, 0.2f, 7.8f, 0.2f, 0, 0.5f, true)] // a post beside it
    [InlineData(0.45f, 2.5f, 0, 0.2f, 7.8f, 0.2f, 0, 0f, false)]
    public void A_shape_hides_the_target_only_where_its_box_crosses_the_sight_line(
        float x, float y, float z, float sx, float sy, float sz, float yaw, float margin, bool hides)
    {
        _ = new World();
        var box = Box(new Vector3(x, y, z), new Vector3(sx, sy, sz), yaw);
        Assert.Equal(hides, Occlusion.Hides(box, Eye, Target, margin));
    }

    [Fact]
    public void Marked_shapes_fade_in_while_hiding_and_back_out_and_others_stay_solid()
    {
        _ = new World();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = Eye;
        // The runner stands far below the sight line; the camera keeps its raised middle in view.
        camera.KeepVisible = new SceneObject("Runner").Transform;
        camera.KeepVisible.Position = Target - new Vector3(0, 6, 0);
        camera.KeepVisibleOffset = new Vector3(0, 6, 0);
        var beam = Box(new Vector3(0, 2.5f, 0), new Vector3(7.8f, 0.6f, 1));
        var ground = Box(new Vector3(0, 2.5f, 0.5f), new Vector3(7.8f, 0.6f, 1));
        ground.FadeWhenOccluding = false;

        float half = Occlusion.FadeSeconds / 2;
        Assert.Equal(1 - (1 - Occlusion.FadedOpacity) / 2, Occlusion.Opacity(beam, camera, half), 3);
        Assert.Equal(Occlusion.FadedOpacity, Occlusion.Opacity(beam, camera, half), 3);
        Assert.Equal(Occlusion.FadedOpacity, Occlusion.Opacity(beam, camera, half), 3);
        Assert.Equal(1f, Occlusion.Opacity(ground, camera, half));

        beam.Transform.Position = new Vector3(0, 2.5f, 6);
        Assert.Equal(1 - (1 - Occlusion.FadedOpacity) / 2, Occlusion.Opacity(beam, camera, half), 3);
        Assert.Equal(1f, Occlusion.Opacity(beam, camera, half), 3);

        camera.KeepVisible = null;
        beam.Transform.Position = new Vector3(0, 2.5f, 0);
        Assert.Equal(1f, Occlusion.Opacity(beam, camera, half));
    }
}
