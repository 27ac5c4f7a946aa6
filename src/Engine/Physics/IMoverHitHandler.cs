namespace Lanternfall.Engine;

/// <summary>Implemented by behaviours on a capsule mover's object that want to hear what it runs into.</summary>
public interface IMoverHitHandler
{
    void OnMoverHit(ControllerHit hit);
}
