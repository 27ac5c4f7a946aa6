using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Why F5 kept the old level: a panel across the top of the screen that stays until a reload succeeds.</summary>
public class ReloadErrorView : UIElement
{
    const int LineLength = 40;

    public UILabel message;

    public void Show(string text)
    {
        if (message != null) message.Text = LabelText.Wrap(text, LineLength);
    }
}
