/*
 * Builds the fixed scene whose picture the window test samples: camera and light, then ground and
 * road, a runner, obstacles, coins, trees and a particle burst. Build goes through the scene once,
 * and Shape makes the coloured solids and hands back their renderer, so that the caller can still
 * set emission, shadow or rotation. Positions and sizes are literals and the colours are chosen
 * here, so moving the camera or a solid also moves what the test's pixel counts see.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Window.Tests.Rendering;

/// <summary>
/// A calm placeholder backdrop in the game's palette: a road over grass toward the horizon, a runner with a
/// shadow, a couple of obstacles and coins, and a confetti burst.
/// </summary>
public static class DemoScene
{
    public static readonly Color Grass = Color.FromHex("#7ED957");
    public static readonly Color Asphalt = Color.FromHex("#3D4250");
    /// <summary>
    /// Red 142, green 92, blue 247. The window test counts a pixel as violet when blue beats green
    /// by more than 60 and red beats green by more than 20; this colour gives 155 and 50, so
    /// shading has little room on the red side.
    /// </summary>
    public static readonly Color Violet = Color.FromHex("#8E5CF7");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Steel = Color.FromHex("#C9D1D9");
    public static readonly Color Warning = Color.FromHex("#FF4D4D");
    public static readonly Color Press = Color.FromHex("#FFB020");

    public static void Build(World world)
    {
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        // DemoProgram's capture renders through Camera.Main, so the off-screen picture depends on
        // this flag.
        camera.IsMain = true;
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0, 6.5f, -8f);
        // The aim drops 6 units over 15 units of depth, about 22 degrees downward, which leaves
        // sky at the top of the picture and road at the bottom.
        cameraObject.Transform.LookAt(new Vector3(0, 0.5f, 7f));

        var lightObject = new SceneObject("Key Light");
        lightObject.AddComponent<Light>();
        lightObject.Transform.Forward = Light.DefaultDirection;

        Shape("Ground", Primitive.Plane, Grass, Vector3.Zero, new Vector3(30, 1, 30));
        // Centred at z 55 and 130 long, the road runs from z -10, behind the camera at -8, to z
        // 120. Its top lies at y 0.02, just above the ground plane.
        Shape("Road", Primitive.Box, Asphalt, new Vector3(0, 0.01f, 55), new Vector3(4f, 0.02f, 130f));
        // The edge lines start at y 0.02, where the road's top ends, so the two do not share a
        // surface. At x 1.85 they stay inside the road's half width of 2.
        Shape("Edge L", Primitive.Box, Color.White, new Vector3(-1.85f, 0.025f, 55), new Vector3(0.12f, 0.01f, 130f)).Material.Emission = 0.3f;
        Shape("Edge R", Primitive.Box, Color.White, new Vector3(1.85f, 0.025f, 55), new Vector3(0.12f, 0.01f, 130f)).Material.Emission = 0.3f;

        // The runner: a violet body with a white face band and a soft shadow.
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, 0, 1.5f);
        // Body and face are children of the runner, so their positions are offsets from it: the
        // body stands at world z 1.5 and the face, at -0.3, on the side toward the camera.
        var body = Shape("Body", Primitive.Capsule, Violet, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.7f, 0.7f), runner);
        body.CastShadow = false;
        Shape("Face", Primitive.Box, Color.White, new Vector3(0, 1.1f, -0.3f), new Vector3(0.5f, 0.16f, 0.14f), runner);
        runner.AddComponent<BlobShadow>().Radius = 0.55f;

        // A blade stand and a press further on.
        Shape("Blade Post", Primitive.Cylinder, Steel, new Vector3(-1.2f, 0.8f, 8), new Vector3(0.25f, 0.8f, 0.25f));
        var blade = Shape("Blade", Primitive.Box, Steel, new Vector3(-0.3f, 1.5f, 8), new Vector3(2.2f, 0.08f, 0.35f));
        blade.Transform.LocalRotation = Rotations.FromEuler(0, 0, 12);
        // Half the blade's length, 1.1, turned by 12 degrees ends near x 0.78, y 1.73, and the tip
        // sits there with the same angle. Change the blade's place, length or angle and the tip
        // has to follow.
        Shape("Blade Tip", Primitive.Box, Warning, new Vector3(0.85f, 1.73f, 8), new Vector3(0.35f, 0.1f, 0.38f)).Transform.LocalRotation = Rotations.FromEuler(0, 0, 12);
        Shape("Press", Primitive.Box, Press, new Vector3(0.6f, 2.2f, 14), new Vector3(2.4f, 0.9f, 1.6f)).CastShadow = true;
        Shape("Press Arm", Primitive.Cylinder, Steel, new Vector3(0.6f, 3.6f, 14), new Vector3(0.35f, 0.6f, 0.35f));
        Shape("Cone", Primitive.Cone, Warning, new Vector3(2.6f, 0.4f, 5), new Vector3(0.6f, 0.8f, 0.6f)).CastShadow = true;

        for (int i = 0; i < 5; i++)
        {
            var coin = Shape("Coin", Primitive.Cylinder, Gold, new Vector3(0, 0.9f, 4f + i * 1.6f), new Vector3(0.55f, 0.05f, 0.55f));
            // The 90 degrees stand the thin disc on its edge; the second angle grows from 0 to 100
            // over the five coins, so they are seen at different turns.
            coin.Transform.LocalRotation = Rotations.FromEuler(90, 25 * i, 0);
            coin.Material.Emission = 0.25f;
            coin.CastShadow = true;
        }
        for (int i = 0; i < 6; i++)
        {
            // Even trees stand left and odd ones right, each further out and further away: the
            // first at x -6, z 6, the second at x 7, z 13.
            float side = i % 2 == 0 ? -1 : 1;
            Shape("Tree", Primitive.Sphere, Color.FromHex("#4CB944"), new Vector3(side * (6 + i), 1.4f, 6 + i * 7), new Vector3(2.4f, 2.4f, 2.4f)).CastShadow = true;
        }

        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(0, 2.5f, 5f);
        var effect = confetti.AddComponent<ParticleEffect>();
        effect.Count = 140;
        effect.Speed = 9f;
    }

    static MeshRenderer Shape(string name, Primitive primitive, Color color, Vector3 position, Vector3 size, SceneObject parent = null)
    {
        var obj = new SceneObject(name);
        // The parent is set before the position, so the numbers given are read in the parent's
        // space; without a parent they are world coordinates.
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.Color = color;
        r.Size = size;
        return r;
    }
}
