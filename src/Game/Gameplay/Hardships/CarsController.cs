/*
 * Collects the cars below it once at start, then shows or hides its first child as the base's
 * distance checks call Activate and Deactivate.
 */
namespace Kettlebay;

/// <summary>A stretch of loose physics cars that exists only between its activation and deactivation distances.</summary>
public class CarsController : BaseHardship
{
    Car[] _carsList = Array.Empty<Car>();

    public int ActiveCarCount
    {
        get
        {
            int n = 0;
            // Deactivate leaves each car's own IsActive alone, so the hierarchy test is what drops
            // cars under the hidden child.
            foreach (var car in _carsList) if (car.IsActive && car.SceneObject.ActiveInHierarchy) n++;
            return n;
        }
    }

    protected override void OnStart()
    {
        _carsList = GetComponentsInChildren<Car>().ToArray();
        Deactivate();
    }

    public override void Activate()
    {
        IsActive = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        foreach (var car in _carsList) car.Activate();
    }

    public override void Deactivate()
    {
        IsActive = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
    }
}
