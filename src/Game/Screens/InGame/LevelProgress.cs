/*
 * Keeps two progress values: the target and the one on screen. Writing Progress sets both and
 * redraws at once, while SetProgress stores only the target and lets OnFrame close the gap frame
 * by frame. Either way Redraw places the fill and the roller from the displayed value alone.
 * Sliding in and out comes from HudPart.
 */
using System.Globalization;
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>The level progress bar: the current and next level numbers, a fill and a roller that follow the progress.</summary>
public class LevelProgress : HudPart
{
    public UILabel currentLevel;
    public UILabel nextLevel;
    public UISprite fill;
    public UISprite roller;
    public float fillOffset = 0.125f;
    public float rollerStartPosition = -198f;
    public float rollerEndPosition = 198f;

    float _progress;
    float _displayProgress;
    bool _isAnimate;
    int _currentLevel;
    int _nextLevel;

    public int CurrentLevel
    {
        get => _currentLevel;
        set
        {
            _currentLevel = value;
            currentLevel.Text = Zelkova.ZelNumberText.Of(value);
        }
    }

    public int NextLevel
    {
        get => _nextLevel;
        set
        {
            _nextLevel = value;
            nextLevel.Text = Zelkova.ZelNumberText.Of(value);
        }
    }

    /// <summary>Blank circles at both ends, for a level that has no number of its own.</summary>
    public void HideNumbers()
    {
        // Only the labels are blanked; the stored numbers stay, and writing either level property
        // fills its label again, so this has to come after those writes.
        currentLevel.Text = "";
        nextLevel.Text = "";
    }

    /// <summary>The target progress; writing sets the shown progress too, at once.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            _displayProgress = value;
            _isAnimate = false;
            Redraw();
        }
    }

    public float DisplayProgress => _displayProgress;

    public void Show(bool aVisible)
    {
        if (aVisible)
        {
            container.Alpha = 0f;
            SlideIn();
        }
        else SlideOut();
    }

    public void SetProgress(float aValue)
    {
        _progress = aValue;
        _isAnimate = true;
    }

    protected override void OnFrame()
    {
        if (!_isAnimate) return;
        // Each frame covers a share of the remaining gap, 8% for a 0.02 s frame, so the motion
        // slows near the target; the snap within 0.01 ends it.
        _displayProgress = ZelMath.Lerp(_displayProgress, _progress, Time.DeltaTime * 4f);
        if (MathF.Abs(_displayProgress - _progress) <= 0.01f)
        {
            _displayProgress = _progress;
            _isAnimate = false;
        }
        Redraw();
    }

    void Redraw()
    {
        // With an offset of 0.125, progress 0 fills 0.125, 0.5 fills 0.5 and 1 fills 0.875.
        fill.FillAmount = ZelMath.Remap(_displayProgress, 0f, 1f, fillOffset, 1f - fillOffset);
        // The summed absolute values equal the travel while the start is not above zero and the
        // end not below it: -198 + 396 * 0.5 puts the roller at 0.
        float x = rollerStartPosition + (MathF.Abs(rollerStartPosition) + MathF.Abs(rollerEndPosition)) * _displayProgress;
        roller.Transform.LocalPosition = new Vector3(x, 0f, 0f);
    }
}
