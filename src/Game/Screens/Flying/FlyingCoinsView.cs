using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The layer that flying coins move in, always active over the HUD.</summary>
public class FlyingCoinsView : UIElement
{
    public CoinItem[] coins = Array.Empty<CoinItem>();
    public UIWidget coinsContainerRef;
    /// <summary>Played as each coin lands (a sound of the game's library; empty for none).</summary>
    public string collectSound = "";
}
