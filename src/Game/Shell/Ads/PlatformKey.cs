namespace Kettlebay;

/// <summary>Ad unit identifiers of one platform.</summary>
public class PlatformKey
{
    public string rewarded = "";
    public string interstitial = "";
    public string banner = "";
}
