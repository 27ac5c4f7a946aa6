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

    public Item[] items = Array.Empty<Item>();
}
