namespace Zelkova;

/// <summary>The base of the game's scenarios.</summary>
public class ZelScenario : ZelBaseScenario
{
    public ZelScenario(string aName) : base(aName) { }
}
