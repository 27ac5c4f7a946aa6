/*
 * Holds one star's selection and animates its changes. A click does not select the star; it
 * reports the index, and the owner answers through SetActivity, which compares the new state with
 * IsSelected to decide whether to play the pop.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void StarButtonDelegate(int aIndex);

/// <summary>One star of the rating: tapped, it reports its index; selected, its gold star pops in.</summary>
public class StarButton : UIElement
{
    public event StarButtonDelegate EventClick;

    public UISprite sprBackground;
    public UISprite sprStar;

    UIButtonTrigger _trigger;
    TweenHandle _tweenScale;
    TweenHandle _tweenAlpha;
    TriggerDelegate _click;
    Action _starHidden;

    public int Index { get; set; }
    public bool IsSelected { get; private set; }

    protected override void OnWake()
    {
        base.OnWake();
        _trigger = GetComponent<UIButtonTrigger>();
        // Index is read at click time, so the owner may assign it after this method has run, as
        // RateUsView does.
        _click = () => EventClick?.Invoke(Index);
        if (_trigger != null) _trigger.EventClick += _click;
        sprStar.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_trigger != null) _trigger.EventClick -= _click;
    }

    public void SetActivity(bool aActivity)
    {
        // Only a change of state animates: going from one star to three, the first stays still
        // while the second and third pop in.
        if (aActivity && !IsSelected)
        {
            sprStar.SceneObject.SetActive(true);
            Pop(0f, 1f, null);
        }
        else if (!aActivity && IsSelected)
        {
            _starHidden ??= () => sprStar.SceneObject.SetActive(false);
            // The sprite is switched off when the shrinking ends; doing it here would cut the
            // animation.
            Pop(1f, 0f, _starHidden);
        }
        else if (aActivity) sprStar.SceneObject.SetActive(true);
        IsSelected = aActivity;
    }

    void Pop(float aFrom, float aTo, Action aDone)
    {
        _tweenAlpha.Kill();
        _tweenAlpha = sprStar.DoAlpha(aFrom, aTo, 0.25f).SetEase(Ease.OutBack).Recycled();
        // Without this, a hide still running could finish later and switch off a star that has
        // been selected again.
        _tweenScale.Kill();
        var scale = sprStar.DoScale(new Vector3(aFrom), new Vector3(aTo), 0.25f).SetEase(Ease.OutBack);
        if (aDone != null) scale.OnComplete(aDone);
        _tweenScale = scale.Recycled();
    }
}
