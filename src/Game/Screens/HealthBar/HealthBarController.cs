/*
 * Passes bar requests on to HealthBarView and converts world points to UI units for the methods
 * ending in World. A caller gets an index from RequestBar, uses it to move and update the bar, and
 * gives it back with ReleaseBar, after which the same index may go to another caller. These calls
 * need the view that AddedToEngine creates.
 */
using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

/// <summary>Health bars in the UI over objects of the 3D world, placed through the main camera.</summary>
public class HealthBarController : ISystem, IController
{
    [Inject] public Game Game;

    HealthBarView _view;
    Camera _worldCamera;

    public HealthBarView view => _view;

    public void AddedToEngine()
    {
        _worldCamera = Camera.Main;
        ZelInject.Inject(this);
        _view = ObjectFactory.CreateScreenView<HealthBarView>("HealthBar", Game.UiRoot);
    }

    public void RemovedFromEngine()
    {
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show() => _view.Show();
    public void Hide() => _view.Hide();

    public int RequestBar(HealthBarKind aKind) => _view.RequestBar(aKind);
    public void ReleaseBar(int aIndex) => _view.ReleaseBar(aIndex);
    /// <summary>
    /// Takes UI units, as UpdateBar does; world points go through SetPositionWorld.
    /// </summary>
    public void SetPosition(int aBarIndex, Vector3 aPosition) => _view.SetPosition(aBarIndex, aPosition);
    public void UpdateBar(int aBarIndex, float aValue, Vector3 aPosition) => _view.UpdateBar(aBarIndex, aValue, aPosition);

    public void SetPositionWorld(int aBarIndex, Vector3 aWorldPosition) =>
        _view.SetPosition(aBarIndex, ConvertToUICoordinates(aWorldPosition));

    /// <summary>
    /// The point is converted only during the call, so a moving object or camera needs a new call.
    /// </summary>
    public void UpdateBarWorld(int aBarIndex, float aValue, Vector3 aWorldPosition) =>
        _view.UpdateBar(aBarIndex, aValue, ConvertToUICoordinates(aWorldPosition));

    /// <summary>A world point as UI units with the origin at the screen centre.</summary>
    public Vector3 ConvertToUICoordinates(Vector3 aWorldPosition) => WorldToUi.Convert(ref _worldCamera, Game.UiRoot, aWorldPosition);
}
