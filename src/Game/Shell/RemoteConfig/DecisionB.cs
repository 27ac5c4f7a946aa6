/*
 * Writes one log line when executed, marking test choice B.
 */
using Zelkova;

namespace Kettlebay;

public class DecisionB : Decision
{
    public override void Execute() => A.Log("Test decision B.");
}
