using Lanternfall.Engine;

namespace Kettlebay;

public delegate void TransitionDelegate();

/// <summary>The opaque full-screen cover of level changes: fades in over everything and out when the level is ready.</summary>
public class TransitionView : UIElement
{
    public event TransitionDelegate EventShowComplete;
    public event TransitionDelegate EventHideComplete;

    public PreloaderView preloader;
    /// <summary>What went wrong, shown on the cover in place of the preloader when a level or a screen cannot load.</summary>
    public UILabel error;

    TransitionDelegate _showFinishCallback;
    TransitionDelegate _hideFinishCallback;
    TweenHandle _tweenAlpha;
    Action _showFinished;
    Action _hideFinished;

    public TransitionView OnShowComplete(TransitionDelegate aCallback)
    {
        _showFinishCallback = aCallback;
        return this;
    }

    public TransitionView OnHideComplete(TransitionDelegate aCallback)
    {
        _hideFinishCallback = aCallback;
        return this;
    }

    /// <summary>Puts the text on the cover (null takes it away): the file on a line of its own, the rest wrapped.</summary>
    public void SetError(string aText)
    {
        if (error == null) return;
        error.Text = aText == null ? "" : ErrorLines(aText);
        error.SceneObject.SetActive(aText != null);
    }

    /// <summary>A fault's text broken into the cover's lines: after each colon, and at the line length.</summary>
    public static string ErrorLines(string aText) => LabelText.Wrap(aText.Replace(": ", ":\n"), ErrorLineLength);

    const int ErrorLineLength = 34;

    /// <summary>Active and transparent at once; fades in after <paramref name="aDelay"/> seconds.</summary>
    public void Show(float aDelay = 0f)
    {
        Active = true;
        _tweenAlpha.Kill();
        _showFinished ??= ShowFinished;
        _tweenAlpha = Widget.DoAlpha(0f, 1f, 0.25f).SetDelay(aDelay).SetEase(Ease.OutCubic).OnComplete(_showFinished).Recycled();
    }

    /// <summary>Fades out from the alpha reached so far; a killed fade-in never reports.</summary>
    public void Hide()
    {
        _tweenAlpha.Kill();
        _hideFinished ??= HideFinished;
        _tweenAlpha = Widget.DoAlpha(0f, 0.25f).SetEase(Ease.OutCubic).OnComplete(_hideFinished).Recycled();
    }

    /// <summary>Stops the running fade without its callbacks.</summary>
    internal void StopFade()
    {
        _tweenAlpha.Kill();
        _tweenAlpha = default;
    }

    void ShowFinished()
    {
        _tweenAlpha = default;
        EventShowComplete?.Invoke();
        OneShot.Take(ref _showFinishCallback)?.Invoke();
    }

    void HideFinished()
    {
        _tweenAlpha = default;
        Active = false;
        EventHideComplete?.Invoke();
        OneShot.Take(ref _hideFinishCallback)?.Invoke();
    }
}
