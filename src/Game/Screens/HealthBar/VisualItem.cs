namespace Kettlebay;

/// <summary>The fill sprite a bar uses for one kind.</summary>
public class VisualItem
{
    public HealthBarKind kind;
    public string spriteName;
}
