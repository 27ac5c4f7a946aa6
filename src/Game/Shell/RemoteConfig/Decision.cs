using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>One prepared behaviour of an A/B test.</summary>
public class Decision : Behaviour
{
    public virtual void Execute()
    {
    }
}
