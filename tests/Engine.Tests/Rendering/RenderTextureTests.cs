/*
 * Checks rendering a camera to an image without a graphics device, the limits on image size, and
 * the header of a saved PNG.
 */
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Rendering;

public class RenderTextureTests
{
    [Fact]
    public void Headless_render_is_a_placeholder_of_the_clear_colour_at_the_asked_size()
    {
        var world = new World();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#336699");
        var image = RenderTextures.RenderCamera(camera, 64, 32);
        Assert.True(image.IsPlaceholder);
        Assert.Equal((64, 32), (image.Width, image.Height));
        Assert.Equal(64 * 32 * 4, image.Pixels.Length);
        // The far corner shows that the fill covers the whole image; a six-digit colour reads back
        // with full alpha.
        Assert.Equal("336699FF", image.GetPixel(63, 31).ToHex());
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(9000, 10)]
    public void Sizes_must_be_positive_and_bounded(int w, int h)
    {
        var world = new World();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Each case pairs one bad side with 10, so either side alone must cause the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTextures.RenderCamera(camera, w, h));
    }

    [Fact]
    public void Saved_png_has_a_valid_signature_and_size_header()
    {
        // The GUID keeps test runs that overlap from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"lanternfall-{Guid.NewGuid():N}.png");
        try
        {
            RenderImage.Filled(3, 2, Color.Red).SavePng(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
            // Width follows the 8-byte signature, the 4-byte chunk length and the 4-byte chunk
            // type, so it starts at byte 16, with height at 20. PNG integers are big-endian.
            Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        finally { File.Delete(path); }
    }
}
