using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>Controller of the floating touch stick; the stick reports a direction, an angle and a force.</summary>
public class TouchStickController : ISystem, IController
{
    [Inject] public UIRoot UiRoot;

    TouchStickView _view;

    internal TouchStickView View => _view;

    public float StickOffset
    {
        get => _view.StickOffset;
        set => _view.StickOffset = value;
    }

    public System.Numerics.Vector2 Direction => _view.Direction;
    public float Angle => _view.Angle;
    public float Force => _view.Distance;
    public bool IsTouched => _view.IsTouched;

    // Unlike the other screens the stick is neither anchored nor hidden here: it floats, and its alpha hides it.
    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateView<TouchStickView>("UI/TouchStickView/TouchStickView", UiRoot.Transform);
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show() => _view.Show();
    public void Hide() => _view.Hide();

    public TouchStickController Reset()
    {
        _view.Reset();
        return this;
    }

    public TouchStickController SetEnable(bool aEnable)
    {
        _view.SetEnable(aEnable);
        return this;
    }

    public TouchStickController SetVisible(bool aVisible)
    {
        _view.SetVisible(aVisible);
        return this;
    }

    public TouchStickController OnTouch(TouchStickDelegate aCallback)
    {
        _view.OnTouch(aCallback);
        return this;
    }

    public TouchStickController OnRelease(TouchStickDelegate aCallback)
    {
        _view.OnRelease(aCallback);
        return this;
    }
}
