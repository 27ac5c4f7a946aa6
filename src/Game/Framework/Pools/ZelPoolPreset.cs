using Lanternfall.Engine;

namespace Zelkova;

/// <summary>An authored list of pool templates with their sizes.</summary>
public sealed class ZelPoolPreset : Asset
{
    public sealed class Item
    {
        /// <summary>What the pool instantiates; its name is the pool's name.</summary>
        public SceneObject template;
        public int initialSize;
        public bool isGrow;
        public bool isLimitCapacity;
        public int maxCapacity;
        /// <summary>Display flag of the authoring editor; no effect.</summary>
        public bool isOpened;
    }

    /// <summary>Each item names its template: loading one without stopped the loader mid-way, never to complete.</summary>
    [AuthoredCheck(nameof(ItemsFault))] public Item[] items = Array.Empty<Item>();

    static string ItemsFault(Item[] aItems)
    {
        if (aItems == null) return null;
        for (int i = 0; i < aItems.Length; i++)
            if (aItems[i]?.template == null) return $"items that each name a template (item {i} names none)";
        return null;
    }
}
