namespace Lanternfall.Engine;

/// <summary>A named input of an animator controller and its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name;
    public AnimatorParameterKind kind;
    public float defaultFloat;
    public bool defaultBool;

    public AnimatorParameter() { }
    public AnimatorParameter(string name, AnimatorParameterKind kind)
    {
        this.name = name;
        this.kind = kind;
    }
}
