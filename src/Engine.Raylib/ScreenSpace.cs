using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed world meets OpenGL. The camera's own matrices map view-space
/// +X to the right of the screen and +Z into it, so nothing is mirrored; the price is that a triangle wound
/// counter-clockwise around its outward normal (how engine meshes are built) shows clockwise on screen, so the
/// scene draws with front-face culling where raylib's own drawing culls back faces.
/// </summary>
internal static class ScreenSpace
{
    const int CullFront = 0, CullBack = 1;

    /// <summary>System.Numerics matrices are row-vector; raylib reads them transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static void BeginScene(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ToRaylib(camera.Projection(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ToRaylib(camera.WorldToCamera));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    public static void EndScene()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
