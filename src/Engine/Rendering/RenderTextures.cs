namespace Lanternfall.Engine;

/// <summary>Renders a camera into an image of a chosen size, for screenshots and previews.</summary>
public static class RenderTextures
{
    /// <summary>Largest width or height accepted (a GL texture limit on most drivers).</summary>
    public const int MaxSize = 8192;

    /// <summary>Set by the window host; null when headless.</summary>
    public static IRenderTextureBackend Backend { get; set; }

    /// <summary>
    /// Draws what <paramref name="camera"/> sees into a <paramref name="width"/> × <paramref name="height"/> image
    /// right away (the camera's aspect follows the image). Headless (no backend) the image is the camera's clear
    /// colour and <see cref="RenderImage.IsPlaceholder"/> is true. Width and height must be in 1..<see cref="MaxSize"/>.
    /// </summary>
    public static RenderImage RenderCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), $"render size {width} × {height} must be within 1..{MaxSize}");
        var backend = Backend;
        if (backend == null || World.Current == null) return RenderImage.Filled(width, height, camera.ClearColor.WithAlpha(1f), placeholder: true);
        return backend.RenderCamera(World.Current, camera, width, height);
    }
}
