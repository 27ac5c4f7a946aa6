using System.Numerics;
using Lanternfall.Engine;

namespace Zelkova;

/// <summary>An authored state machine: states with their templates, allowed transitions by index, and properties.</summary>
public sealed class ZelFsmPreset : Asset
{
    public enum PropKind { Bool = 0, Int = 1, Float = 2, Trigger = 3 }

    public sealed class StateItem
    {
        public string name;
        /// <summary>A template object carrying a <see cref="ZelFsmState"/>.</summary>
        public SceneObject template;
        /// <summary>The node's place in the authoring editor; no effect.</summary>
        public Vector2 position;
        public bool isDefault;
    }

    public sealed class TransitionItem
    {
        public int fromStateIndex;
        public int toStateIndex;
    }

    /// <summary>Stored with the preset; the agent does not read them.</summary>
    public sealed class PropItem
    {
        public string name;
        public PropKind kind;
        public bool boolValue;
        public int intValue;
        public float floatValue;
    }

    public List<StateItem> states = new();
    public List<TransitionItem> transitions = new();
    public List<PropItem> properties = new();
}
