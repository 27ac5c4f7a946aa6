using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>Renders a camera into an off-screen target with a depth buffer and reads the pixels back at once.</summary>
internal sealed unsafe class RaylibRenderTextures : IRenderTextureBackend
{
    readonly SceneDrawer _drawer;

    public RaylibRenderTextures(SceneDrawer drawer) => _drawer = drawer;

    public RenderImage RenderCamera(World world, Camera camera, int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            RL.BeginTextureMode(target);
            FrameClear.ColorDepthStencil(WindowHost.ToRaylib(camera.ClearColor.WithAlpha(1)));
            _drawer.Draw(world, camera, 0, 0, width, height, width, height);
            RL.EndTextureMode();

            var image = RL.LoadImageFromTexture(target.Texture);
            // Render targets read back bottom row first.
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new RenderImage(width, height);
            new ReadOnlySpan<byte>(image.Data, width * height * 4).CopyTo(result.Pixels);
            RL.UnloadImage(image);
            return result;
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }
}
