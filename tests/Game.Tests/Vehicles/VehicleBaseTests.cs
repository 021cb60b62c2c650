/*
 * Checks what cars, bikes and horses share, such as registering by name and clamping tilt, and
 * then how a car drives, parks and sounds. A vehicle joins its registry list and takes its name
 * during the first frame, so tests that look at either step once after creating it. Driving tests
 * let the car settle, seat the character, set an axis and compare the body's velocity after
 * counted frames. The angle and pitch rules are static functions and are tested without a scene.
 */
using System.Globalization;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Vehicles;

public class VehicleBaseTests
{
    [Theory]
    [InlineData("car")]
    [InlineData("bike")]
    [InlineData("horse")]
    public void Vehicles_register_under_their_kind_and_view_id_and_leave_when_destroyed(string kind)
    {
        using var f = new VehicleFixture();
        var (o, list, prefix) = kind switch
        {
            "car" => (f.Car(new Vector3(10f, 0f, 10f)).SceneObject, f.Registry.carList, "Car"),
            "bike" => (f.Bike(new Vector3(10f, 0f, 10f)).SceneObject, f.Registry.bikeList, "bike"),
            _ => (f.Horse(new Vector3(10f, 0f, 10f)).SceneObject, f.Registry.horseList, "horse"),
        };
        f.Host.Step(1);
        // Cars and bikes carry their id on a NetVehicleView; a horse without one keeps it on
        // HorseControl.
        var id = o.GetComponent<NetVehicleView>()?.viewID ?? o.GetComponent<HorseControl>()!.viewID;
        Assert.NotEqual(0, id);
        // The name is the prefix followed by the id, so id 7 on a car gives Car7. The prefix's
        // casing differs between kinds and must match exactly.
        Assert.Equal(prefix + id.ToString(CultureInfo.InvariantCulture), o.Name);
        Assert.Same(o, TransportationManager.FindByName(list, o.Name));
        SceneObject.Destroy(o);
        // Leaving the list is checked a frame after the destroy call.
        f.Host.Step(1);
        Assert.DoesNotContain(o, list);
    }

    [Fact]
    public void Two_cars_get_different_names()
    {
        using var f = new VehicleFixture();
        var a = f.Car(new Vector3(10f, 0f, 10f));
        var b = f.Car(new Vector3(-10f, 0f, 10f));
        f.Host.Step(1);
        // Vehicles are looked up by name, so two cars sharing one would make the second
        // unreachable.
        Assert.NotEqual(a.Name, b.Name);
        Assert.Equal(2, f.Registry.carList.Count);
    }

    [Fact]
    public void A_car_pushed_by_the_drive_force_accelerates_and_rolls_to_a_stop_when_released()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(30);
        f.Seat(car);
        var body = car.m_Rigidbody!;
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Step(60);
        var early = body.Velocity.Length();
        f.Host.Step(120);
        var later = body.Velocity.Length();
        Assert.True(early > 1f, $"speed after a second {early}");
        // Speed must still be growing after the first second, which a single push at the start
        // would not give.
        Assert.True(later > early + 3f, $"speed after three seconds {later}, after one {early}");
        Assert.True(Vector3.Dot(body.Velocity, car.Transform.Forward) > 0f);
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        f.Host.Step(30);
        // The throttle runs down over about two seconds rather than at once.
        Assert.InRange(car.realSpeed, 0.2f * car.moveSpeed, car.moveSpeed);
        f.Host.Step(600);
        Assert.True(body.Velocity.Length() < 0.5f, $"still moving at {body.Velocity.Length()}");
        // Once stopped, the car must also count as slow enough for the driver to get out.
        Assert.True(car.realSpeed <= CharacterControl.LeaveSpeed);
    }

    [Fact]
    public void The_heading_follows_the_drivers_camera()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(30);
        f.Seat(car);
        // Turns the camera to face +x while the car still points along +z, so four seconds of
        // driving have to bring it round by 90 degrees.
        f.Inner.Orbit.x = 90f;
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Step(240);
        Assert.InRange(MathEx.DeltaAngle(MathEx.ToEuler(car.Transform.Rotation).Y, 90f), -5f, 5f);
        // The motion has to turn as well, not only the body.
        Assert.True(car.m_Rigidbody!.Velocity.X > 3f, $"velocity {car.m_Rigidbody.Velocity}");
    }

    [Fact]
    public void A_placed_car_parks_after_six_seconds_unless_it_is_taken_first()
    {
        using var f = new VehicleFixture();
        var parked = f.Car(new Vector3(0f, 0f, 6f));
        var taken = f.Car(new Vector3(10f, 0f, 6f));
        f.Host.Step(60);
        taken.GetInCar(f.Character);
        // With the 60 frames before, this comes to about 5.8 seconds, just short of parking. The
        // 20 frames after it pass the six-second mark.
        f.Host.Step((int)(4.8f * 60));
        Assert.False(parked.m_Rigidbody!.IsKinematic);
        f.Host.Step(20);
        Assert.True(parked.m_Rigidbody.IsKinematic);
        Assert.False(taken.m_Rigidbody!.IsKinematic);
    }

    /// <summary>
    /// Angles above 180 count as negative: 340 is -20, is raised to -15 and comes back as 345. An
    /// angle within the range is returned in the form it came, so 350 stays 350.
    /// </summary>
    [Theory]
    [InlineData(40f, -25f, 25f, 25f)]
    [InlineData(340f, -15f, 15f, 345f)]
    [InlineData(350f, -25f, 25f, 350f)]
    [InlineData(10f, -15f, 15f, 10f)]
    [InlineData(300f, -25f, 25f, 335f)]
    public void Tilt_angles_are_clamped_about_zero(float angle, float min, float max, float expected)
        => Assert.Equal(expected, TransportationBase.ClampAngle(angle, min, max), 3);

    /// <summary>
    /// The rows fit speed divided by 50 with a floor of 0.2: 25 gives 0.5, while 5 would give 0.1
    /// and is raised.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.2f)]
    [InlineData(50f, 1.0f)]
    [InlineData(25f, 0.5f)]
    public void The_engine_loop_rises_in_pitch_with_speed_from_a_floor(float speed, float pitch)
        => Assert.Equal(pitch, CarControll.EnginePitch(speed), 4);

    [Fact]
    public void Opening_and_closing_the_door_without_a_driver_never_starts_the_engine_and_a_second_close_does_not_restart_it()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        // 2205 samples at 22050 a second last a tenth of a second, so the 20 frames stepped later
        // outlast the start sound and the loop has taken over.
        car.carEngineStart = new AudioClip("start", new float[2205], 22050);
        car.carAcceleHigh = new AudioClip("loop", new float[2205], 22050);
        f.Host.Step(1);
        car.SetDoorStatus(true);
        car.SetDoorStatus(false);
        Assert.False(car.getInCarComplete);
        f.Host.Step(20);
        Assert.False(car.m_Audio!.IsPlaying);
        f.Seat(car);
        f.Host.Step(20);
        Assert.True(car.m_Audio.IsPlaying);
        Assert.Same(car.carAcceleHigh, car.m_Audio.Clip);
        // Silenced by hand so that a restart by the second door close would show.
        car.m_Audio.Stop();
        car.SetDoorStatus(true);
        car.SetDoorStatus(false);
        f.Host.Step(20);
        Assert.False(car.m_Audio.IsPlaying);
    }
}
