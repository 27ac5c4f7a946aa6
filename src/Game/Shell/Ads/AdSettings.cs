using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Settings of the ads wrapper, loaded from "Kettlebay/AdSettings". The SDK key lives in that asset only.</summary>
public class AdSettings : Asset
{
    public bool debugModeSdk = false;
    public bool trackStats = true;
    public string sdkKey = "";
    public PlatformKey ios = new();
    public PlatformKey android = new();
    public bool isUseDelayBetweenInterstitials = false;
    public float delayBetweenInterstitials = 25f;
}
