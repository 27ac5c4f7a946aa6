using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Keys of the analytics services, kept in content so that no key lives in code.</summary>
public class StatsSettings : Asset
{
    public const string ResourcePath = "Kettlebay/StatsSettings";

    /// <summary>The key the second analytics service starts with when the wrapper itself has none.</summary>
    public string apiKey = "";
}
