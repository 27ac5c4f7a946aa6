using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;
using Lanternfall.Engine.Raylib;

namespace Lanternfall.Window.Tests.Ragdoll;

/// <summary>
/// The child-process side of the ragdoll window test: <c>dotnet exec Lanternfall.Window.Tests.dll ragdoll-falls
/// FOLDER</c> plays Demo/RagdollFalls in a window and saves the frame when the character on the left stands, when
/// it has lain still for 1, 1.5 and 2 s after the hit, and when it stands again after its get-up (standing.png,
/// lying1.png to lying3.png, again.png), whatever the frame rate.
/// </summary>
public static class RagdollFallsProgram
{
    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        using var session = GameSession.Create(new LaunchSettings { Scene = "Demo/RagdollFalls", Seed = 1 }, Path.Combine(folder, "data"),
            new MemoryLogSink(), console: false);
        if (session == null) return 4;
        var window = new WindowHost();
        // Fixed 1/60 s steps: the fall must not depend on how busy the machine is (other test runs side by side).
        var steps = Enumerable.Repeat(1.0 / 60.0, 60 * 60).ToArray();
        window.Open(new WindowOptions
        {
            Width = 462, Height = 1000, Frames = 60 * 60, Title = "Ragdoll falls",
            Script = new InputScript(Array.Empty<InputScript.Event>(), steps),
        });
        window.World = session.World;
        session.World.MakeCurrent();
        window.AddLayer(new ShotLayer { Folder = folder, Character = SceneObject.Find("RagdollFalls/Hit/Master").GetComponent<RagdollController>() });
        window.Run();
        return File.Exists(Path.Combine(folder, "again.png")) ? 0 : 5;
    }

    /// <summary>Seconds into its lying still at which the lying figure is taken: three frames, so one odd pose cannot decide.</summary>
    public static readonly float[] LyingTimes = { 1.0f, 1.5f, 2.0f };

    /// <summary>Drawn last, so the frame is complete in the back buffer when it is saved.</summary>
    sealed class ShotLayer : IRenderLayer
    {
        public string Folder;
        public RagdollController Character;
        int _shots;

        public int Order => int.MaxValue;
        public void Load(World world) { }
        public void Unload() { }

        public void Draw(World world, RenderViewport viewport)
        {
            var c = Character;
            bool standing = c.state == RagdollControllerState.Animated && !c.getUpPlaying;
            int lying = _shots - 1;
            string shot = null;
            if (_shots == 0 && standing && Time.Now > 0.5f) shot = "standing";
            else if (lying >= 0 && lying < LyingTimes.Length && c.state == RagdollControllerState.Ragdolled
                     && c.timeSinceStateStart > LyingTimes[lying])
                shot = "lying" + (lying + 1);
            else if (_shots == LyingTimes.Length + 1 && standing) shot = "again";
            if (shot == null) return;
            WindowHost.SaveScreenshot(Path.Combine(Folder, shot + ".png"));
            if (++_shots == LyingTimes.Length + 2) world.Application.Quit();
        }
    }
}
