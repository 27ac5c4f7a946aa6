using Zelkova;

namespace Kettlebay;

/// <summary>
/// The scenario that owns every screen controller for the whole run. Each controller is a system of priority 0,
/// so in every pass the controller created last runs first.
/// </summary>
public class Menu : ZelScenario
{
    readonly List<IController> _controllers = new();

    public Menu() : base("Menu") { }

    /// <summary>The controllers in creation order.</summary>
    public IReadOnlyList<IController> Controllers => _controllers;

    /// <summary>Makes a controller, registers it and adds it as a system, which runs its AddedToEngine at once.</summary>
    public T Create<T>() where T : class, ISystem, IController, new()
    {
        var controller = new T();
        _controllers.Add(controller);
        Add(controller, 0);
        return controller;
    }

    public T GetController<T>() where T : class => _controllers.FirstOfType<T>();

    public bool ContainsController<T>() where T : class => GetController<T>() != null;

    /// <summary>
    /// Whether a popup screen is open over the level. Its backdrop already keeps touches off the level's canvases;
    /// input that does not come through the UI (a key standing in for the finger) asks here.
    /// </summary>
    public bool IsPopupOpen
    {
        get
        {
            for (int i = 0; i < _controllers.Count; i++)
                if (_controllers[i] is IPopupScreen { IsShowing: true }) return true;
            return false;
        }
    }

    /// <summary>
    /// The button a key presses now: the key button of the popup on top (the showing one made last, which the
    /// screens' depths put above the others), or null when that popup has none ready. A popup below is never
    /// reached through the one on top.
    /// </summary>
    public UIButtonTrigger TopPopupKeyButton()
    {
        for (int i = _controllers.Count - 1; i >= 0; i--)
            if (_controllers[i] is IPopupScreen { IsShowing: true } popup) return popup.Popup?.KeyButtonReady;
        return null;
    }

    public void DestroyController<T>() where T : class
    {
        var controller = GetController<T>();
        if (controller == null) return;
        if (controller is ISystem system) Remove(system);
        _controllers.Remove((IController)controller);
        // Its waits (a button to show, a level to load) would run on a view that is gone.
        ZelDelayed.CancelOwnedBy(controller);
    }
}
