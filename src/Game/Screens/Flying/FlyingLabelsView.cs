namespace Kettlebay;

/// <summary>The layer of flying labels and the label pools it holds.</summary>
public class FlyingLabelsView : UIElement
{
    public LabelItem[] labels = Array.Empty<LabelItem>();
}
