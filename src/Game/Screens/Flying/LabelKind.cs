namespace Kettlebay;

/// <summary>The kinds of flying labels; a member's name is the kind string of its label pool.</summary>
public enum LabelKind
{
    Default = 0,
    Coin = 1,
}
