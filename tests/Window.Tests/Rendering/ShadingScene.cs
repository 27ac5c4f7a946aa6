using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Window.Tests.Rendering;

/// <summary>A white sphere in front of a plain background with a red marker below it on the world's +X side.</summary>
public static class ShadingScene
{
    public static void Build(World world)
    {
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.DrawSky = false;
        camera.ClearColor = Color.FromHex("#202020");
        cameraObject.Transform.Position = new Vector3(0, 0, -5);

        new SceneObject("Light").AddComponent<Light>().Transform.Forward = Light.DefaultDirection;
        RenderSettings.FogEnabled = false;

        var sphere = new SceneObject("Sphere").AddComponent<MeshRenderer>();
        sphere.Primitive = Primitive.Sphere;
        sphere.Size = new Vector3(1.6f);

        var marker = new SceneObject("Plus X").AddComponent<MeshRenderer>();
        marker.Transform.Position = new Vector3(0.9f, -1.6f, 0);
        marker.Size = new Vector3(0.5f);
        marker.Material = new Material(Color.Red) { Unlit = true };

        // Boxes whose face toward the camera is green and whose far face is blue: culling the wrong side shows
        // blue, and a mirrored box (negative size) that lost its winding would show blue or nothing.
        FacesBox("Faces", new Vector3(0, 1.9f, 0), new Vector3(0.8f));
        FacesBox("Mirrored faces", new Vector3(-0.9f, -1.6f, 0), new Vector3(-0.8f, 0.8f, 0.8f));
    }

    static void FacesBox(string name, Vector3 position, Vector3 size)
    {
        var box = PrimitiveMeshes.Get(Primitive.Box);
        var colors = new Color[box.VertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = box.Normals[i].Z < -0.5f ? Color.Green : box.Normals[i].Z > 0.5f ? Color.Blue : Color.Gray;
        var faces = new SceneObject(name).AddComponent<MeshRenderer>();
        faces.Mesh = new MeshData { Positions = box.Positions, Normals = box.Normals, Indices = box.Indices, Colors = colors };
        faces.Material = new Material(Color.White) { Unlit = true };
        faces.Transform.Position = position;
        faces.Size = size;
    }

    /// <summary>Where the probes of the window test look, as fractions of the picture (x right, y down).</summary>
    public static readonly (float X, float Y) LitSide = (0.38f, 0.42f), DarkSide = (0.62f, 0.58f),
        FacesProbe = (0.5f, 0.14f), MirroredFacesProbe = (0.16f, 0.78f);
}
