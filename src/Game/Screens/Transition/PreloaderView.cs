using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// A ring of dots used as a spinner: a new dot lights every half <see cref="fadeTime"/>, stepping backwards
/// around the ring, and each lit dot fades, so a tail chases around the ring.
/// </summary>
public class PreloaderView : UIElement
{
    public SceneObject dotTemplate;
    public float radius = 100f;
    public int count = 8;
    public float fadeTime = 0.25f;
    public float fadeSpeed = 0.25f;

    LoaderItem[] _items;
    int _nextIndex;
    float _interval;
    bool _isInit;
    TweenHandle _tweenAlpha;
    Action _deactivate;

    internal LoaderItem[] Items => _items;

    public override void Initialize()
    {
        base.Initialize();
        if (_isInit) return;
        _isInit = true;
        _nextIndex = 0;
        _interval = fadeTime / 2f;
        if (dotTemplate == null)
        {
            A.Warning("The preloader `" + Name + "` has no dot template; it shows no dots.", "PreloaderView");
            _items = Array.Empty<LoaderItem>();
            return;
        }
        int dots = System.Math.Max(0, count);
        _items = new LoaderItem[dots];
        for (int i = 0; i < dots; i++)
        {
            var dot = SceneObject.Instantiate(dotTemplate, Transform);
            float angle = i * 360f / dots;
            float radians = angle * MathF.PI / 180f;
            dot.Transform.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitZ);
            dot.Transform.LocalPosition = new Vector3(radius * MathF.Cos(radians), radius * MathF.Sin(radians), 0f);
            var sprite = ObjectFactory.PartOf<UISprite>(dot, dotTemplate, "the preloader `" + Name + "`");
            if (sprite == null)
            {
                // One error says why; the ring shows no dots, as without a template.
                _items = Array.Empty<LoaderItem>();
                return;
            }
            sprite.Alpha = fadeTime / (i + 1);
            _items[i] = new LoaderItem { sprite = sprite, time = sprite.Alpha };
        }
    }

    protected override void OnStart() => Initialize();

    protected override void OnFrame()
    {
        if (_items == null || _items.Length == 0) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _items.Length; i++)
        {
            var item = _items[i];
            item.sprite.Alpha = item.time / fadeTime + 0.1f;
            item.time = MathF.Max(0f, item.time - fadeSpeed * dt);
        }

        _interval -= dt;
        if (_interval < 0f)
        {
            _nextIndex--;
            if (_nextIndex < 0) _nextIndex = _items.Length - 1;
            _interval = fadeTime / 2f;
            _items[_nextIndex].time = fadeTime;
        }
    }

    public void Show(bool aAnimate = true)
    {
        SceneObject.SetActive(true);
        // Killed in both forms: a fade-out still running would otherwise switch the ring off after it was shown.
        _tweenAlpha.Kill();
        _tweenAlpha = default;
        if (!aAnimate)
        {
            Alpha = 1f;
            return;
        }
        _tweenAlpha = Widget.DoAlpha(0f, 1f, 0.25f).SetEase(Ease.OutSine).Recycled();
    }

    public void Hide(bool aAnimate = true)
    {
        _tweenAlpha.Kill();
        _tweenAlpha = default;
        if (!aAnimate)
        {
            SceneObject.SetActive(false);
            return;
        }
        _deactivate ??= () => SceneObject.SetActive(false);
        _tweenAlpha = Widget.DoAlpha(0f, 0.25f).SetEase(Ease.InSine).OnComplete(_deactivate).Recycled();
    }
}
