using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

public delegate void ButtonSwitchDelegate(ButtonSwitch aSwitch);

/// <summary>A two-state toggle for a button of the in-level canvas layer: on grows it and tints it green.</summary>
public class ButtonSwitch : Behaviour, IUIClickHandler
{
    public event ButtonSwitchDelegate EventSwichOn;
    public event ButtonSwitchDelegate EventSwichOff;

    public float ScaleOnKoeff = 1.2f;
    public bool IsSwitchOn;

    Vector2 _startScale = Vector2.One;
    float _startScaleZ = 1f;
    UISprite _image;

    protected override void OnWake()
    {
        var scale = Transform.LocalScale;
        _startScale = new Vector2(scale.X, scale.Y);
        _startScaleZ = scale.Z;
        _image = GetComponent<UISprite>();
    }

    public void OnClick()
    {
        if (IsSwitchOn) SwitchOff();
        else SwitchOn();
    }

    public void SwitchOn()
    {
        Transform.LocalScale *= ScaleOnKoeff;
        if (_image != null) _image.Color = Color.Green;
        IsSwitchOn = true;
        EventSwichOn?.Invoke(this);
    }

    public void SwitchOff()
    {
        // The depth scale is restored too: a zero one makes the button's matrix singular and it could never be hit again.
        Transform.LocalScale = new Vector3(_startScale.X, _startScale.Y, _startScaleZ);
        if (_image != null) _image.Color = Color.White;
        IsSwitchOn = false;
        EventSwichOff?.Invoke(this);
    }
}
