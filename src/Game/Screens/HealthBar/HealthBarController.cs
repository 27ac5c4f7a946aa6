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
        if (_view != null) SceneObject.Destroy(_view.SceneObject);
        _view = null;
    }

    public void Show() => _view.Show();
    public void Hide() => _view.Hide();

    public int RequestBar(HealthBarKind aKind) => _view.RequestBar(aKind);
    public void ReleaseBar(int aIndex) => _view.ReleaseBar(aIndex);
    public void SetPosition(int aBarIndex, Vector3 aPosition) => _view.SetPosition(aBarIndex, aPosition);
    public void UpdateBar(int aBarIndex, float aValue, Vector3 aPosition) => _view.UpdateBar(aBarIndex, aValue, aPosition);

    public void SetPositionWorld(int aBarIndex, Vector3 aWorldPosition) =>
        _view.SetPosition(aBarIndex, ConvertToUICoordinates(aWorldPosition));

    public void UpdateBarWorld(int aBarIndex, float aValue, Vector3 aWorldPosition) =>
        _view.UpdateBar(aBarIndex, aValue, ConvertToUICoordinates(aWorldPosition));

    /// <summary>A world point as UI units with the origin at the screen centre.</summary>
    public Vector3 ConvertToUICoordinates(Vector3 aWorldPosition)
    {
        // The main camera may appear with the level, after this controller was made.
        if (Component.IsMissing(_worldCamera)) _worldCamera = Camera.Main;
        if (_worldCamera == null) return Vector3.Zero;
        Vector3 v = _worldCamera.WorldToViewportPoint(aWorldPosition);
        var ui = ResizeScreenHandler.UiSize(Game.UiRoot.ActiveHeight, Screen.Width, Screen.Height);
        return new Vector3(ui.X * v.X - ui.X / 2f, ui.Y * v.Y - ui.Y / 2f, 0f);
    }
}
