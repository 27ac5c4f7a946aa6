using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>A label template, the kind its copies serve and how many copies the labels view makes.</summary>
public class LabelItem
{
    public SceneObject template;
    public string kind = "Default";
    public int quantity;
}
