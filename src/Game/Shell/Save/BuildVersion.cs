using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The build number shown on the settings screen, loaded from "Kettlebay/BuildVersion".</summary>
public class BuildVersion : Asset
{
    public const string ResourcePath = "Kettlebay/BuildVersion";

    public string value = "0";
}
