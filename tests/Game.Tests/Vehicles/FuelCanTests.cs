/*
 * Follows a fuel can from the ground to the character's hand and into a car, and separately checks
 * how a car burns fuel. The can tests give the character a small animator controller first,
 * because picking up and fuelling are read back as animator parameters. One test goes through the
 * Action button; the other sets the character's fields and calls the steps directly, in the order
 * pick, car action, finish. The burn test registers a player with the fuel component and then
 * compares an empty seat with a taken one.
 */
using Islefall.Game.Weapons;
using System.Numerics;
using Islefall.Game.Vehicles;
using Islefall.Game.Vehicles.Fuel;
using Islefall.Platform.Animation;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Vehicles;

public class FuelCanTests
{
    private static Jerrycan Can(VehicleFixture f, Vector3 at, bool gas)
    {
        var o = f.Host.CreateObject("FuelCan");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.3f);
        o.AddComponent<RigidBody>().Mass = 5f;
        var can = o.AddComponent<Jerrycan>();
        can.hasGas = gas;
        return can;
    }

    /// <summary>
    /// Replaces the character's controller with one holding just the parameters these tests touch
    /// and a single idle state. It is compiled before it is assigned.
    /// </summary>
    private static void AddFuelParams(VehicleFixture f)
    {
        var c = new AnimatorController("Fuel").AddBool(VehicleNames.PickJerry).AddBool(VehicleNames.Fueling).AddTrigger(WeaponParams.SgsReload);
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, true));
        c.Compile();
        f.Character.GetComponent<Animator>()!.Controller = c;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Action_beside_a_can_bends_for_it_only_while_it_holds_fuel(bool gas, bool picks)
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        AddFuelParams(f);
        var can = Can(f, f.Character.Transform.Position + new Vector3(0.6f, 0.3f, 0f), gas);
        f.Host.Step(10);
        f.Host.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.Equal(picks, f.Character._animator!.GetBool(VehicleNames.PickJerry));
        // An empty can is not even remembered as the current one, so nothing later can pick it up.
        Assert.Equal(picks ? can.SceneObject : null, f.Character.curJerrycan);
    }

    [Fact]
    public void A_carried_can_fuels_the_car_instead_of_entering_and_drops_empty()
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        AddFuelParams(f);
        var hand = f.Host.CreateObject("Hand", f.Character.Transform);
        f.Character.jerrycanPosition = hand;
        var can = Can(f, f.Character.Transform.Position + new Vector3(0.6f, 0.3f, 0f), gas: true);
        var car = f.Car(new Vector3(0f, 0f, 8f));
        f.Host.Step(5);
        // Sets the can by hand and calls the pick directly, skipping the button and the bend.
        f.Character.curJerrycan = can.SceneObject;
        f.Character.jerrycanPick();
        Assert.True(f.Character.holdingJerry);
        // While carried the can follows the hand: physics no longer moves it, and its collider is
        // off so it cannot push against the carrier.
        Assert.Same(hand.Transform, can.Transform.Parent);
        Assert.True(can.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(can.GetComponent<BoxCollider>()!.Enabled);

        f.Character.currCar = car.SceneObject;
        f.Character.curCarControl = car;
        // The same call that normally enters a car. With a can in hand it moves the character to
        // the fuel point and locks turning instead, and the car stays free.
        f.Character.InCarAction(car.Name);
        var fuelPoint = car.Transform.Find(VehicleNames.FuelPoint)!;
        Assert.True(f.Character._animator!.GetBool(VehicleNames.Fueling));
        Assert.False(f.Character.canRotate);
        Assert.False(f.Character._getInCar);
        Assert.False(car.drived);
        Assert.True(Vector3.Distance(fuelPoint.Position, f.Character.Transform.Position) < 1e-3f);

        // Undoes the whole carried state at once: the can is emptied, detached and given back to
        // physics, and the character lets go of the car.
        f.Character.finishFuelling();
        Assert.False(can.hasGas);
        Assert.False(f.Character.holdingJerry);
        Assert.Null(can.Transform.Parent);
        Assert.False(can.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(can.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(f.Character.canRotate);
        Assert.Null(f.Character.currCar);
        Assert.False(f.Character._animator.GetBool(VehicleNames.Fueling));
    }
}

public class CarFuelTests
{
    [Fact]
    public void The_registered_driver_burns_a_tenth_a_second_and_only_the_first_player_registers()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        var fuel = car.SceneObject.AddComponent<CarControl>();
        fuel.fuel = 10f;
        var other = f.Host.CreateObject("Other");
        f.Host.Step(1);
        fuel.OnGetPlayer(f.Character.SceneObject);
        // The first player already holds the place, so this second call changes nothing.
        fuel.OnGetPlayer(other);
        Assert.Same(f.Character, fuel.CharCtrlScript);
        f.Host.Step(60);
        // Being registered is not enough: a second passes with nobody in the seat and the fuel
        // stays at 10.
        Assert.Equal(10f, fuel.fuel, 3);
        f.Seat(car);
        f.Host.Step(120);
        // 120 frames are two seconds, so twice FuelRate is gone.
        Assert.Equal(10f - 2f * CarControl.FuelRate, fuel.fuel, 2);
        // Passing null gives up the registration.
        fuel.OnGetPlayer(null);
        Assert.Null(fuel.objPlayer);
    }
}
