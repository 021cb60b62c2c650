using System.Collections;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Character;

/// <summary>
/// Mounting: the probe that finds a car door, motorbike, horse or door ahead, "Action" to get on and off,
/// and the car's seating routines, which the entry and exit animations start by their events. Motorbike and
/// horse riding, doors and the fuel can are in the files beside this one.
/// </summary>
public partial class CharacterControl
{
    /// <summary>Seconds from the entry event to the car's door point, and from there into the seat.</summary>
    public const float DoorPointDelay = 0.1f, SeatingTime = 4.5f;

    /// <summary>A vehicle slower than this may be left.</summary>
    public const float LeaveSpeed = 1f;

    private Routine? _seatRoutine;
    private bool _seating;

    /// <summary>The car being entered or driven.</summary>
    public CarControll? CurrentCar => curCarControl as CarControll;

    /// <summary>The motorbike being ridden.</summary>
    public BikeControl? CurrentBike => curBikeControl as BikeControl;

    /// <summary>The hand IK component.</summary>
    public HandPlacement? Hands => handScrpt as HandPlacement;

    /// <summary>The character always carries the hand IK that handlebars and glider bars use.</summary>
    partial void TakeHandPlacement() => handScrpt = GetComponent<HandPlacement>() ?? SceneObject.AddComponent<HandPlacement>();

    partial void ProbeMount(RaycastHit hit)
    {
        var o = hit.SceneObject;
        switch (o.Tag)
        {
            case GameTags.Horse:
                ProbeHorse(o);
                break;
            case GameTags.CarDoor:
                if (currCar != null || driving) break;
                cheakCar = true;
                if (!Input.Pressed(InputButtons.Action)) break;
                var car = o.GetComponentInParent<CarControll>();
                if (car == null) break;
                currCar = car.SceneObject;
                curCarControl = car;
                ClaimMount(car.SceneObject);
                break;
            case GameTags.Bike:
                cheakCar = true;
                if (!Input.Pressed(InputButtons.Action) || currBike != null) break;
                var bike = o.GetComponentInParent<BikeControl>();
                if (bike == null) break;
                currBike = bike.SceneObject;
                curBikeControl = bike;
                ClaimMount(bike.SceneObject);
                break;
            case GameTags.DoorFront:
            case GameTags.DoorBack:
                ProbeDoor(hit);
                break;
            case GameTags.Glider:
                ProbeGlider(hit);
                break;
        }
    }

    partial void LeaveVehicleStep()
    {
        FuelCanStep();
        if (!Input.Pressed(InputButtons.Action)) return;
        if (driving && CurrentCar is { } car && car.realSpeed <= LeaveSpeed) NetGetOffCar();
        if (_ridingHorse && _getOnHorse) NetGetOffHorse();
        if (currBike != null && Hands is { handIk: true } && CurrentBike is { } bike && bike.realSpeed <= LeaveSpeed) NetGetOffBike();
    }

    partial void LeaveBikeOnDeath()
    {
        CurrentBike?.GetOffBike();
        curBikeControl = null;
        Hands?.SetTargets(null, null, false);
    }

    // ---- the car ----

    /// <summary>
    /// Every copy takes the car of that name (this peer already holds the one it hit) and starts the entry, or,
    /// with a fuel can in hand, the fuelling at the car's fuel point.
    /// </summary>
    public void InCarAction(string name)
    {
        if (currCar == null)
        {
            currCar = TransportationManager.Instance is { } registry ? TransportationManager.FindByName(registry.carList, name) : null;
            curCarControl = currCar?.GetComponent<CarControll>();
        }
        var car = CurrentCar;
        if (car == null) return;
        if (!MaySit(car.SceneObject))
        {
            // Someone else holds the seat: this character stays on foot on every copy.
            currCar = null;
            curCarControl = null;
            return;
        }
        if (holdingJerry)
        {
            // Fuelling, not entering: the car does not take the character as its driver.
            _animator?.SetBool(VehicleNames.Fueling, true);
            canRotate = false;
            var point = car.Transform.Find(VehicleNames.FuelPoint);
            if (point != null) Transform.SetPositionAndRotation(point.Position, point.Rotation);
            return;
        }
        if (_charCtrl == null || !_charCtrl.Enabled || !canRotate)
        {
            // No entry can start: the car stays free.
            currCar = null;
            curCarControl = null;
            return;
        }
        car.GetInCar(this);
        if (headCollider != null) headCollider.Enabled = false;
        if (car.lowCar)
        {
            _getInLowCar = true;
            SetGetInLowCar(true);
        }
        else
        {
            _getInCar = true;
            SetGetInCar(true);
        }
    }

    /// <summary>Every copy starts the exit; the exit animation's event starts <see cref="GetOutCar"/>.</summary>
    public void OffCarAction()
    {
        driving = false;
        _getInCar = false;
        SetGetInCar(false);
        _getInLowCar = false;
        SetGetInLowCar(false);
    }

    /// <summary>
    /// Animation event of the entry: to the door point, the door opens, the climb in, then the seat with the
    /// door shut. The entry clip may restart while it blends; one seating runs at a time.
    /// </summary>
    public IEnumerator GetInCar()
    {
        if (_seating || CurrentCar == null) yield break;
        _seating = true;
        try
        {
            NetHideAllWeapon();
            if (_charCtrl != null) _charCtrl.Enabled = false;
            canRotate = false;
            _animator?.SetTrigger(VehicleNames.StopAll);
            yield return Wait.Seconds(DoorPointDelay);
            var car = CurrentCar;
            if (car == null) yield break;
            carCamPoint = car.Transform.Find(VehicleNames.CarCamPoint);
            car.SetDoorStatus(true);
            AttachTo(car.Transform.Find(VehicleNames.SitPoint));
            yield return Wait.Seconds(SeatingTime);
            car = CurrentCar;
            if (car == null) yield break;
            driving = true;
            car.SetDoorStatus(false);
            AttachTo(car.Transform.Find(VehicleNames.Seat));
        }
        finally
        {
            _seating = false;
        }
    }

    /// <summary>Animation event of the exit: the car parks, the character climbs out and stands at the door point.</summary>
    public IEnumerator GetOutCar()
    {
        var car = CurrentCar;
        if (_seating || car == null) yield break;
        _seating = true;
        try
        {
            if (_animator != null) _animator.ApplyRootMotion = false;
            var sit = car.Transform.Find(VehicleNames.SitPoint);
            var sitPosition = sit?.Position ?? Transform.Position;
            var sitRotation = sit?.Rotation ?? Transform.Rotation;
            carCamPoint = null;
            car.SetDoorStatus(true);
            car.GetOffCar();
            currCar = null;
            if (Transform.Parent != null) Transform.SetParent(null);
            yield return Wait.Seconds(SeatingTime);
            if (headCollider != null) headCollider.Enabled = true;
            canRotate = true;
            driving = false;
            if (SceneObject.Exists(car)) car.SetDoorStatus(false);
            curCarControl = null;
            Transform.SetPositionAndRotation(sitPosition, sitRotation);
            if (usingRifle && _animator != null && _animator.LayerCount > RifleLayer) _animator.SetLayerWeight(RifleLayer, 1f);
            if (_charCtrl != null) _charCtrl.Enabled = true;
            if (_animator != null) _animator.ApplyRootMotion = true;
        }
        finally
        {
            _seating = false;
        }
    }

    /// <summary>Animation events: the car door sounds on the character's own source.</summary>
    public void openCarDoorSound()
    {
        if (openCarDoor != null) m_AudioSource?.PlayOneShot(openCarDoor);
    }

    public void closeCarDoorSound()
    {
        if (closeCarDoor != null) m_AudioSource?.PlayOneShot(closeCarDoor);
    }

    /// <summary>
    /// The vehicle under the character exploded and the character lived through it: it stands on foot where it
    /// was, with control back.
    /// </summary>
    public void ThrownFromVehicle(TransportationBase vehicle)
    {
        _seating = false;
        StopRoutine(_seatRoutine);
        if (Transform.Parent != null) Transform.SetParent(null);
        if (ReferenceEquals(vehicle, curCarControl) || currCar == vehicle.SceneObject)
        {
            OffCarAction();
            currCar = null;
            curCarControl = null;
            carCamPoint = null;
        }
        if (ReferenceEquals(vehicle, curBikeControl) || currBike == vehicle.SceneObject)
        {
            _getOnBike = false;
            SetOnBike(false);
            Hands?.SetTargets(null, null, false);
            currBike = null;
            curBikeControl = null;
        }
        if (!alive) return;
        if (headCollider != null) headCollider.Enabled = true;
        TurnOnCollider();
        if (_animator != null) _animator.ApplyRootMotion = true;
    }

    /// <summary>Becomes a child of <paramref name="point"/> in its pose.</summary>
    private void AttachTo(Transform? point)
    {
        if (point == null) return;
        Transform.SetParent(point);
        Transform.SetPositionAndRotation(point.Position, point.Rotation);
    }

    // ---- messages to every copy ----

    private void NetSetCurrCar(string name)
    {
        if (_netChar != null) _netChar.NetSetCurrCar(name);
        else InCarAction(name);
    }

    private void NetGetOffCar()
    {
        if (_netChar != null) _netChar.NetGetOffCar();
        else OffCarAction();
    }
}
