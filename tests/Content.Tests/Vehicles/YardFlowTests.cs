/*
 * Follows one car trip from walking up to it until the player is on foot again. The steps depend
 * on each other: a button press is only acted on by the next step, and seating, slowing down and
 * getting out each take many frames, so the test waits on a condition with a frame limit instead
 * of a fixed count.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

public class YardFlowTests
{
    [Fact]
    public void Getting_into_the_car_drives_it_and_getting_out_gives_control_back()
    {
        using var f = new YardFixture();
        var car = f.Car;
        f.WalkUntilMountable();
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.Same(car, f.Player.CurrentCar);
        Assert.True(car.drived);
        // The car is taken at once, but being seated comes later. The parent and the disabled
        // character controller are therefore checked only after this wait.
        Assert.True(f.Host.RunUntil(() => f.Player.driving, 400), "the player was never seated");
        Assert.True(car.getInCarComplete);
        Assert.False(f.Player._charCtrl!.Enabled);
        Assert.Equal(car.Transform.Find(VehicleNames.Seat), f.Player.Transform.Parent);
        // The camera target is checked one frame after seating.
        f.Host.Step(1);
        Assert.Same(car.Transform.Find(VehicleNames.CarCamPoint), f.Player._camControl!.target);
        var start = car.Transform.Position;
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Step(250);
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 20f, $"the car moved only to {car.Transform.Position}");
        // The car has to roll down to the leave speed before the second press, which is meant to
        // get the player out.
        Assert.True(f.Host.RunUntil(() => car.realSpeed <= CharacterControl.LeaveSpeed, 600));
        var snapshot = f.Registry.Snapshot();
        Assert.NotNull(snapshot);
        Assert.Equal(VehicleNames.CarPrefix, snapshot.Kind);
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.False(f.Player.driving);
        // Driving ends on the frame of the press, while the controller returns later, so the
        // clean-up checks below wait for it.
        Assert.True(f.Host.RunUntil(() => f.Player._charCtrl.Enabled, 400), "control never came back");
        Assert.Null(f.Player.currCar);
        Assert.Null(f.Player.Transform.Parent);
        Assert.False(car.drived);
        Assert.True(car.m_Rigidbody!.IsKinematic);
        Assert.True(f.Player.canRotate);
        Assert.Same(f.Player._camControl.PlayerCamTarget, f.Player._camControl.target);
        // The registry has a snapshot only while a vehicle is in use: it was non-null in the car
        // above and is null again here.
        Assert.Null(f.Registry.Snapshot());
        Assert.Equal(0, f.Host.Log.Errors);
    }
}
