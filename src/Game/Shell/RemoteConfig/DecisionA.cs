/*
 * Writes one log line when executed, marking test choice A.
 */
using Zelkova;

namespace Kettlebay;

public class DecisionA : Decision
{
    public override void Execute() => A.Log("Test decision A.");
}
