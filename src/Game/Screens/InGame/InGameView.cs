using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The HUD while a level is played: the progress bar, the coin counter and the restart button.</summary>
public class InGameView : ResizableView
{
    public UIWidget top;
    public CashBar cashBar;
    public ButtonsBar buttonsBar;
    public LevelProgress levelProgress;

    protected override void OnWake()
    {
        Initialize();
        // The parts wake only when first shown (in play); what they make for their slides is made now.
        cashBar.Initialize();
        levelProgress.Initialize();
        buttonsBar.Initialize();
        cashBar.SceneObject.SetActive(false);
        levelProgress.SceneObject.SetActive(false);
        base.OnWake();
    }

    /// <summary>The top block at rest; on a screen too narrow for the progress bar, the bar shrinks to fit.</summary>
    public override void UpdateVisual(Vector2 aSize, float aScale)
    {
        top.Transform.LocalPosition = new Vector3(0f, Widget.Height / 2f - top.Height / 2f + 10f, 0f);
        float width = levelProgress.Widget.Width + 20f;
        levelProgress.Transform.LocalScale = new Vector3(System.Math.Min(1f, aSize.X / width));
    }
}
