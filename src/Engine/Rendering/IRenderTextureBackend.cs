namespace Lanternfall.Engine;

/// <summary>What a window host offers to draw a camera off screen and read the pixels back.</summary>
public interface IRenderTextureBackend
{
    RenderImage RenderCamera(World world, Camera camera, int width, int height);
}
