using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>An in-level overlay canvas: hidden once registered, shown and hidden by switching its object.</summary>
public class BaseUIController : Behaviour, IController
{
    public bool IsActive { get; set; }

    public virtual void AddedToEngine() => Hide();

    public virtual void Show()
    {
        IsActive = true;
        SceneObject.SetActive(true);
    }

    public virtual void Hide()
    {
        IsActive = false;
        SceneObject.SetActive(false);
    }
}
