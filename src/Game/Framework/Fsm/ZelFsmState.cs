using Lanternfall.Engine;

namespace Zelkova;

/// <summary>The base of every state of a <see cref="ZelFsmAgent"/>; its object is active exactly while it is current.</summary>
public class ZelFsmState : Behaviour
{
    /// <summary>Called once when the agent builds the state, with the agent's object.</summary>
    public virtual void Create(SceneObject aAgentObject) { }
    public virtual void Enter() { }
    /// <summary>Every frame while the state is current.</summary>
    public virtual void Execute() { }
    public virtual void Exit() { }
}
