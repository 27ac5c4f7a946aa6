using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>
/// Draws the player control's on-screen parts through the UI toolkit: the crosshair on the mouse, the damage of
/// the last hit above it for a second, "XP +10" for two seconds after a kill, and the help box. Places are given as
/// GUI units from the top-left corner; the root's active height makes one unit a pixel of a 960 pixels tall screen.
/// </summary>
public sealed class PlayerControlHud : Behaviour
{
    public const string helpText = "Left Mouse = Shoot\nB = Launch ball\nU = Drop ball from above\nRight Mouse = Grab Ragdoll\nP = FreeCam / Character toggle\nN = Slow motion\nR = Go Ragdoll\nMove With Arrow Keys\nor WASD";
    public const string xpText = "XP +10";
    static readonly Vector2 helpAt = new(5f, 5f), helpSize = new(250f, 172f);
    // The help scales with the window's height like the rest; on a short window it is scaled up so its text is
    // never drawn smaller than this many pixels (at 720 pixels tall it was 10 and could not be read).
    const float minHelpTextPixels = 15f;
    static readonly Vector2 boxSize = new(100f, 32f);
    const float damageRise = 40f;
    const float xpLeft = 5f;

    public PlayerControl player;
    public UIRoot root;
    public UISprite crosshair;
    public UIWidget help;
    public UILabel helpLabel;
    public UIWidget damageBox;
    public UILabel damageLabel;
    public UIWidget xpBox;
    public UILabel xpLabel;

    float _shownAmount = float.NaN;

    protected override void OnStart()
    {
        if (helpLabel != null) helpLabel.Text = helpText;
        if (xpLabel != null) xpLabel.Text = xpText;
        if (crosshair != null && player != null)
        {
            crosshair.spriteName = player.crosshairTexture;
            crosshair.Size = new Vector2(PlayerControl.crossHairSize);
        }
    }

    protected override void OnLateFrame()
    {
        if (player == null || root == null) return;
        var mouse = root.ScreenToUi(Input.PointerPosition);
        if (crosshair != null) crosshair.Transform.LocalPosition = new Vector3(mouse, 0f);
        Place(help, helpAt, helpSize, HelpScale());
        if (damageBox != null)
        {
            bool show = player.showingDamage;
            damageBox.SceneObject.SetActive(show);
            if (show)
            {
                // The box's top-left corner sits at the mouse, raised by the rise.
                var topLeft = new Vector2(mouse.X, mouse.Y + damageRise);
                damageBox.Size = boxSize;
                damageBox.Transform.LocalPosition = new Vector3(topLeft.X + boxSize.X / 2f, topLeft.Y - boxSize.Y / 2f, 0f);
                if (player.damageShowAmount != _shownAmount)
                {
                    _shownAmount = player.damageShowAmount;
                    damageLabel.Text = "-" + _shownAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        if (xpBox != null)
        {
            xpBox.SceneObject.SetActive(player.showingXp);
            Place(xpBox, new Vector2(xpLeft, root.Height / 2f), boxSize);
        }
    }

    float HelpScale()
    {
        if (helpLabel == null || helpLabel.fontSize <= 0) return 1f;
        float pixels = helpLabel.fontSize * root.PixelsPerUnit;
        return pixels >= minHelpTextPixels ? 1f : minHelpTextPixels / pixels;
    }

    /// <summary>Puts a centred widget's box, scaled by <paramref name="aScale"/>, with its top-left corner at a GUI point (y from the top).</summary>
    void Place(UIWidget aWidget, Vector2 aTopLeft, Vector2 aSize, float aScale = 1f)
    {
        if (aWidget == null) return;
        aWidget.Size = aSize;
        aWidget.Transform.LocalScale = new Vector3(aScale, aScale, 1f);
        var shown = aSize * aScale;
        aWidget.Transform.LocalPosition = new Vector3(aTopLeft.X + shown.X / 2f - root.Width / 2f, root.Height / 2f - aTopLeft.Y - shown.Y / 2f, 0f);
    }
}
