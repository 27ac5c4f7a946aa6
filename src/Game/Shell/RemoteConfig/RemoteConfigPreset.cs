using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The declared remote settings as a content asset, shared by every start scene that names it.</summary>
public class RemoteConfigPreset : Asset
{
    public const string ResourcePath = "Kettlebay/RemoteConfigs";

    public ConfigItem[] configs = [];
}
