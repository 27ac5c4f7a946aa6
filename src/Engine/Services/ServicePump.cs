namespace Lanternfall.Engine;

/// <summary>Runs the service stand-ins' main-thread deliveries once a frame, after the frame's routines.</summary>
internal sealed class ServicePump : EngineModule
{
    public override void Animate(float dt) => Services.Of(World).Pump();
}
