/*
 * Builds the row of stars from a template and turns button clicks into EventRate and
 * EventMaybeLater. OnWake clones the stars and Initialize prepares the faders and click handlers.
 * A tapped star reports its index to StarClickHandler, which sets the whole row, and the rate
 * button counts the selected stars when it is clicked. SpawnSmile then plays the smiley for the
 * submitted rating.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void RateUsRateDelegate(int aStars);
public delegate void RateUsDelegate();

/// <summary>The rating popup: five stars, a rate button, a maybe-later button and a smiley for the rating given.</summary>
public class RateUsView : PopupView
{
    public event RateUsRateDelegate EventRate;
    public event RateUsDelegate EventMaybeLater;

    public UILabel lblTitle;
    public UILabel lblDesc;
    public UIButtonTrigger btnRate;
    public UIButtonTrigger btnMaybeLater;
    public SceneObject starButtonTemplate;
    public UIWidget container;
    public float interval = 86f;
    public UISprite sprSmile;
    /// <summary>
    /// Indexed by the number of stars, not by star index: entry 0 belongs to no stars, so ratings
    /// up to five need six entries.
    /// </summary>
    public string[] ratingSmiles = Array.Empty<string>();

    StarButton[] _stars = Array.Empty<StarButton>();
    ButtonFader _rateFader;
    ButtonFader _tweenMaybeLater;
    TweenHandle _tweenSmilePosition;
    TweenHandle _tweenSmileScale;
    TweenHandle _tweenSmileAlpha;
    TriggerDelegate _rateClick;
    TriggerDelegate _maybeLaterClick;
    StarButtonDelegate _starClick;
    Action _smileRisen;

    public IReadOnlyList<StarButton> Stars => _stars;

    protected override (float, float, float) Timing => (0.75f, 0.25f, 0.1f);
    protected override ButtonFader MainButton => _rateFader;
    // A key gives no stars: it only closes, as "Maybe later" does.
    protected override ButtonFader KeyButton => _tweenMaybeLater;

    public override void Initialize()
    {
        // Repeated calls, such as the one in ShowMaybeLaterButton, must not build the faders and
        // the subscription again.
        if (_isInitialized) return;
        base.Initialize();
        _rateFader = new ButtonFader(btnRate);
        _tweenMaybeLater = new ButtonFader(btnMaybeLater);
        _rateClick = () => EventRate?.Invoke(GetStarsAmount());
        _maybeLaterClick = () => EventMaybeLater?.Invoke();
        _starClick = StarClickHandler;
        _handlers = new Subscription(() =>
        {
            btnRate.EventClick += _rateClick;
            btnMaybeLater.EventClick += _maybeLaterClick;
            // The field is read when the subscription is switched, so the star array may be filled
            // after Initialize has run.
            foreach (var star in _stars) star.EventClick += _starClick;
        }, () =>
        {
            btnRate.EventClick -= _rateClick;
            btnMaybeLater.EventClick -= _maybeLaterClick;
            foreach (var star in _stars) star.EventClick -= _starClick;
        });
        _smileRisen = () =>
        {
            _tweenSmileAlpha.Kill();
            _tweenSmileAlpha = sprSmile.DoAlpha(1f, 0f, 0.25f).SetEase(Ease.InSine).Recycled();
        };
    }

    protected override void OnWake()
    {
        base.OnWake();
        var stars = new List<StarButton>(5);
        for (int i = 0; i < 5; i++)
        {
            var copy = SceneObject.Instantiate(starButtonTemplate, container.Transform);
            // Subtracting 2 centres the row: with an interval of 86 the stars sit at x = -172,
            // -86, 0, 86 and 172.
            copy.Transform.LocalPosition = new Vector3((i - 2) * interval, 0f, 0f);
            var star = ObjectFactory.PartOf<StarButton>(copy, starButtonTemplate, "RateUsView.starButtonTemplate");
            // A copy for which no StarButton is found is left out, so _stars can hold fewer than
            // five.
            if (star == null) continue;
            star.Index = i;
            stars.Add(star);
        }
        _stars = stars.ToArray();
        sprSmile.SceneObject.SetActive(false);
    }

    public RateUsView Show()
    {
        Open();
        return this;
    }

    public RateUsView Hide()
    {
        Close();
        return this;
    }

    public void Reset()
    {
        foreach (var star in _stars) star.SetActivity(false);
    }

    public void ShowMaybeLaterButton(bool aVisible)
    {
        // The controller calls this before it shows the view, and the fader used below exists only
        // once Initialize has run.
        Initialize();
        _tweenMaybeLater.Show(aVisible);
    }

    public int GetStarsAmount()
    {
        int n = 0;
        foreach (var star in _stars)
            if (star.IsSelected) n++;
        return n;
    }

    public void SpawnSmile(int aRating)
    {
        // A rating without a sprite entry shows no smile; the caller's flow goes on regardless.
        if (aRating < 0 || aRating >= ratingSmiles.Length) return;
        sprSmile.SpriteName = ratingSmiles[aRating];
        sprSmile.SceneObject.SetActive(true);
        _tweenSmileAlpha.Kill();
        _tweenSmileAlpha = sprSmile.DoAlpha(0f, 1f, 0.25f).SetEase(Ease.OutBack).Recycled();
        _tweenSmileScale.Kill();
        _tweenSmileScale = sprSmile.DoScale(Vector3.Zero, Vector3.One, 0.25f).SetEase(Ease.OutBack).Recycled();
        _tweenSmilePosition.Kill();
        // The delay lets the 0.25 s pop-in finish first. The rise then takes 1.5 s and its
        // completion starts a 0.25 s fade, so the smile is gone after 2 s.
        _tweenSmilePosition = sprSmile.DoPosition(new Vector3(0f, 90f, 0f), new Vector3(0f, 500f, 0f), 1.5f)
            .SetDelay(0.25f).SetEase(Ease.InSine).OnComplete(_smileRisen).Recycled();
    }

    void StarClickHandler(int aIndex)
    {
        // Stars up to the tapped one are selected and the rest cleared: index 2 selects 0, 1 and
        // 2, a rating of three. Tapping a lower star therefore lowers the rating.
        for (int i = 0; i < _stars.Length; i++) _stars[i].SetActivity(i <= aIndex);
    }
}
