/*
 * OnStart collects the cars, parks them all and calls Activate, which launches traffic only if
 * ActivateTransportOnStart is set; otherwise the player's entries switch all cars on and off. In
 * random mode ActivateNexRndCar draws parked cars from _deactivatedCars on a repeating timer. A
 * car at the end of its roads calls CarWayOvered, which sends it round again or parks it back in
 * that pool.
 */
using System.Numerics;
using Lanternfall.Engine;
using Transform = Lanternfall.Engine.Transform;

namespace Kettlebay;

/// <summary>
/// The road traffic of a stretch: its direct children's cars, launched all at once or one by one at random
/// intervals, at the first frame or toggled by the player entering its volume.
/// </summary>
public class TransportController : BaseGameplayController
{
    public SceneObject[] Roads = Array.Empty<SceneObject>();
    public bool ActivateTransportOnStart = false;
    public bool RandomStartTransport = false;
    public Vector2 RangeDelayStartTransport;
    /// <summary>
    /// Read only in random mode; ActivateAllCars makes its cars repeat whatever this says.
    /// </summary>
    public bool AutoLoop = true;
    public bool CircleRoad = false;
    public Transform StartPosition;
    public List<RoadsCar> ListCarsActivatingFirst = new();
    public bool AllActiveCarsActivatedFirst = false;

    readonly List<RoadsCar> _roadsAllCar = new();
    /// <summary>
    /// The parked cars a random launch may draw from: a launch takes the car out, the end of its
    /// way puts it back.
    /// </summary>
    readonly List<RoadsCar> _deactivatedCars = new();
    RoadNetwork _roadNetwork;
    bool _isCarsActicated;
    Zelkova.Delay.CallBack _next;

    public IReadOnlyList<RoadsCar> Cars => _roadsAllCar;

    /// <summary>
    /// Cars of this stretch that are driving or waiting to start. A car parked at the end of its roads stays
    /// activated but its object is off: it is not traffic until it is launched again.
    /// </summary>
    public int ActiveCarCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _roadsAllCar.Count; i++)
                if (_roadsAllCar[i].IsActive && _roadsAllCar[i].SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void OnStart()
    {
        _roadNetwork = RoadNetwork.Of(SceneObject);
        _next = ActivateNexRndCar;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A child that is switched off now is left out for good, since the list is filled only
            // here.
            var car = child.ActiveSelf ? child.GetComponent<RoadsCar>() : null;
            if (car == null) continue;
            _roadsAllCar.Add(car);
            if (AllActiveCarsActivatedFirst) ListCarsActivatingFirst.Add(car);
        }
        // Parking comes before Activate, which may launch cars at once; in the other order they
        // would be switched off again.
        ActivateAllCars(false);
        Activate();
    }

    public override void Activate()
    {
        base.Activate();
        if (!ActivateTransportOnStart) return;
        if (RandomStartTransport) StartRndTransport();
        else ActivateAllCars(true);
    }

    public void ActivateAllCars(bool isActivate)
    {
        foreach (var car in _roadsAllCar)
        {
            if (isActivate) car.Activate(_roadNetwork, Roads, true);
            else car.Deactivate();
        }
        // With no cars the flag keeps its value, so an empty stretch never counts as running.
        if (_roadsAllCar.Count > 0) _isCarsActicated = isActivate;
    }

    public void StartRndTransport()
    {
        foreach (var car in _roadsAllCar)
        {
            car.SceneObject.SetActive(false);
            // Gives the car its way back to CarWayOvered when its roads run out.
            car.SetController(this);
            _deactivatedCars.Add(car);
        }
        foreach (var car in ListCarsActivatingFirst)
        {
            car.Activate(_roadNetwork, Roads, AutoLoop);
            // Taken out of the pool so that the random draw does not launch a car already on its
            // way.
            _deactivatedCars.Remove(car);
        }
        // Launches one more car at once, besides the first ones, and starts the timer chain.
        ActivateNexRndCar();
    }

    void ActivateNexRndCar()
    {
        var random = World.Current.Random;
        float d = random.Range(RangeDelayStartTransport.X, RangeDelayStartTransport.Y);
        if (_deactivatedCars.Count > 0)
        {
            int index = random.Range(0, _deactivatedCars.Count);
            var car = _deactivatedCars[index];
            _deactivatedCars.RemoveAt(index);
            car.Activate(_roadNetwork, Roads, AutoLoop);
        }
        // Set again even when the pool was empty, so a car parked later still gets its turn. With
        // a range of 2 to 5 and a draw of 3, the next try comes 3 s from now.
        Zelkova.Delay.Second(this, d, _next);
    }

    public void CarWayOvered(RoadsCar car)
    {
        if (CircleRoad)
        {
            car.ContinueOnStartRoad();
            StopAllRoutines();
            return;
        }
        if (StartPosition != null)
        {
            var p = StartPosition.Position;
            // Only X and Z come from the point: (10, 5, 20) and a car at height 0.3 give (10, 0.3,
            // 20). The car's rotation stays as it is.
            car.Transform.Position = new Vector3(p.X, car.Transform.Position.Y, p.Z);
        }
        else car.SetOnStartPos();
        car.SceneObject.SetActive(false);
        _deactivatedCars.Add(car);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // Traffic that launches by itself ignores the player's entries.
        if (!IsActive || ActivateTransportOnStart || !other.CompareTag("Player")) return;
        Zelkova.A.Log(nameof(TransportController) + " " + nameof(OnTriggerEntered) + " other=" + other.Tag);
        ActivateAllCars(!_isCarsActicated);
    }

    public void StopAllCars()
    {
        // Only the slowdown flag is set; the cars stay active and visible.
        foreach (var car in _roadsAllCar) car.SetSlowDown(true);
    }

    /// <summary>A fatal contact stops the traffic of every stretch of the level.</summary>
    public static void StopAllCarsInScene()
    {
        foreach (var controller in World.Current.FindAll<TransportController>()) controller.StopAllCars();
    }
}
