using Lanternfall.Engine.Hosting;

namespace Lanternfall.Engine.Tests.Hosting;

/// <summary>The steady allocation figure covers the last quarter of the frames the run really had.</summary>
public class HeadlessTimingsTests
{
    class Allocator : Behaviour
    {
        public byte[] Last;
        protected internal override void OnFrame() => Last = new byte[1000];
    }

    [Theory]
    [InlineData(100, 0, true)]   // the whole run
    [InlineData(100, 40, true)]  // stopped early, before the planned last quarter
    [InlineData(3, 0, false)]    // too short to have a last quarter
    public void Steady_bytes_per_frame_are_measured_over_the_frames_run(int frames, int stopAt, bool measured)
    {
        var world = new World();
        new SceneObject("a").AddComponent<Allocator>();
        var host = new HeadlessHost(world);
        host.Run(new HeadlessOptions { Frames = frames, StopWhen = stopAt > 0 ? w => w.Clock.FrameCount >= stopAt : null });

        if (measured) Assert.InRange(host.SteadyBytesPerFrame ?? 0, 1000, 100_000);
        else Assert.Null(host.SteadyBytesPerFrame);
    }
}
