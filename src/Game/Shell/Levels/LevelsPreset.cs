using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The level scenes in play order, each with its random-selection flag.</summary>
public class LevelsPreset : Asset
{
    public LevelItem[] levels = Array.Empty<LevelItem>();

    /// <summary>"levels": null is read as no levels, which the level manager reports by file.</summary>
    public override void OnLoaded() => levels ??= Array.Empty<LevelItem>();
}

public class LevelItem
{
    public string sceneName;
    public bool isAllowForRandomSelection;
}

public struct RandomLevelItem
{
    public int levelIndex;
    public float probability;
}
