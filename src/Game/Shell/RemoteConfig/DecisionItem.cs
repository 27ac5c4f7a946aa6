namespace Kettlebay;

/// <summary>A decision and the key that selects it.</summary>
public class DecisionItem
{
    public string key;
    public Decision decision;
}
