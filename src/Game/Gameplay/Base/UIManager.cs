using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>
/// The level's registry of overlay canvases: the templates of its list made under it, or its direct children
/// that carry a canvas. Each canvas hides itself as it is registered.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager Current { get; private set; }

    public List<BaseUIController> UIList = new();
    public bool UseChildrenControllers = false;

    readonly List<IController> _controllers = new();

    protected override void OnWake()
    {
        Current = this;
        _controllers.Clear();
        if (UseChildrenControllers)
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var controller = Transform.GetChild(i).SceneObject.GetComponent<BaseUIController>();
                if (controller == null) continue;
                controller.AddedToEngine();
                _controllers.Add(controller);
            }
            return;
        }
        foreach (var template in UIList)
        {
            var copy = SceneObject.Instantiate(template, Transform);
            copy.AddedToEngine();
            _controllers.Add(copy);
        }
    }

    public T GetController<T>() where T : class => _controllers.FirstOfType<T>();

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }
}
