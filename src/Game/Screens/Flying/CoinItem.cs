using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A coin template and how many copies the flying-coins view makes in advance.</summary>
public class CoinItem
{
    public SceneObject template;
    public int quantity;
}
