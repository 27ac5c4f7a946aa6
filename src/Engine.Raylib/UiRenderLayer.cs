using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lanternfall.Engine.Raylib;

/// <summary>
/// Draws the UI over the 3D view: the widgets of <see cref="UISystem.DrawList"/> in order, sprites from the
/// atlas painted at start-up and labels in the system font, clipped only where a panel asks. Installs the
/// real font metrics for label layout while loaded.
/// </summary>
public sealed class UiRenderLayer : IRenderLayer
{
    readonly SpriteAtlas _atlas = new();
    readonly FontCache _fonts = new();
    UiSpriteDrawer _sprites;
    UiTextDrawer _text;
    ITextMeasurer _previousMeasurer;

    public int Order => 100;
    /// <summary>Widgets drawn in the last frame (for reports and checks).</summary>
    public int DrawnWidgets { get; private set; }

    /// <summary>Begins the CPU work of loading (painting the atlas) before the window and the world exist.</summary>
    public static void PrepareInBackground() => SpriteAtlas.Prepaint();

    public void Load(World world)
    {
        _atlas.Load();
        _fonts.Load();
        _sprites = new UiSpriteDrawer(_atlas);
        _text = new UiTextDrawer(_fonts);
        _previousMeasurer = UILabel.Measurer;
        UILabel.Measurer = new FontTextMeasurer(_fonts);
    }

    public void Draw(World world, RenderViewport viewport)
    {
        DrawnWidgets = 0;
        var ui = world.GetModule<UISystem>();
        if (ui == null || _sprites == null) return;
        var list = ui.DrawList;
        var clips = ui.Clips;
        int clip = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var w = item.Widget;
            if (w.IsDestroyed || item.Root.IsDestroyed || item.Alpha <= 0.002f) continue;
            if (w is not UISprite && w is not UILabel) continue;
            if (item.Clip != clip)
            {
                if (clip != 0) RL.EndScissorMode();
                clip = item.Clip;
                if (clip != 0) BeginClip(clips[clip], viewport);
            }
            var map = UiAffine.Of(item.Root.FromLocal(w.Transform), viewport, item.Root.activeHeight);
            if (w is UISprite s) _sprites.Draw(s, map, item.Alpha);
            else _text.Draw((UILabel)w, map, item.Alpha, viewport.Height / (float)item.Root.activeHeight);
            DrawnWidgets++;
        }
        if (clip != 0) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
    }

    static void BeginClip(UIClip c, RenderViewport vp)
    {
        float s = vp.Height / (float)c.Root.activeHeight;
        float cx = vp.X + vp.Width / 2f, cy = vp.Y + vp.Height / 2f;
        int x0 = (int)MathF.Floor(cx + c.Rect.X * s), x1 = (int)MathF.Ceiling(cx + c.Rect.Z * s);
        int y0 = (int)MathF.Floor(cy - c.Rect.W * s), y1 = (int)MathF.Ceiling(cy - c.Rect.Y * s);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Unload()
    {
        UILabel.Measurer = _previousMeasurer ?? new ApproximateTextMeasurer();
        _fonts.Unload();
        _atlas.Unload();
        _sprites = null;
        _text = null;
    }
}
