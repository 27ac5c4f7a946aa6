namespace Kettlebay;

/// <summary>A level mechanism that the level's registry and flow controllers switch on and off.</summary>
public interface IGameplayController
{
    void Activate();
    void Deactivate();
    void AddedToEngine();
}
