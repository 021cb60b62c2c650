/*
 * Covers riding horses and motorbikes, and getting into and out of cars. Horse tests set
 * canControll and _charCon directly, which is all the horse needs to obey the axes, and then
 * measure its movement over counted frames at 60 a second. Bike and car tests go through the
 * character's own actions, which find the vehicle by name, so a frame is stepped first to let it
 * register. Mounting and dismounting take time, so some state changes at once and the rest is
 * checked only after the animation's length.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Vehicles;

public class RidingTests
{
    /// <summary>
    /// Lets the horse settle for half a second before it gets a rider, without going through a
    /// mount.
    /// </summary>
    private static HorseControl Ridden(VehicleFixture f)
    {
        var horse = f.Horse(new Vector3(20f, 0f, 0f));
        f.Host.Step(30);
        horse.canControll = true;
        horse._charCon = f.Character;
        return horse;
    }

    /// <summary>
    /// The run button alone moves the horse forward: the last row leaves the stick at 0 and still
    /// expects RunSpeed.
    /// </summary>
    [Theory]
    [InlineData(1f, false, HorseControl.WalkSpeed)]
    [InlineData(-1f, false, -HorseControl.WalkSpeed / 2f)]
    [InlineData(0f, true, HorseControl.RunSpeed)]
    public void The_horse_walks_backs_up_at_half_speed_and_runs_from_the_next_frame(float stick, bool run, float speed)
    {
        using var f = new VehicleFixture();
        var horse = Ridden(f);
        f.Host.SetAxis(InputAxes.Vertical, stick);
        if (run) f.Host.Hold(InputButtons.Run);
        f.Host.Step(1);
        // The first frame of a run still goes at the walking speed.
        var z0 = horse.Transform.Position.Z;
        f.Host.Step(30);
        // Thirty frames are half a second. The horse faces +z, so the change in Z is its signed
        // speed and backing up comes out negative.
        var measured = (horse.Transform.Position.Z - z0) / (30f / 60f);
        Assert.Equal(speed, measured, 1);
        // Backing up halves the movement only; _walkSpeed itself keeps the full walking value.
        Assert.Equal(run ? HorseControl.RunSpeed : HorseControl.WalkSpeed, horse._walkSpeed);
        Assert.Equal(run ? 1f : stick, horse._speed);
    }

    [Fact]
    public void A_horse_without_a_rider_stands_still_and_turns_only_while_ridden()
    {
        using var f = new VehicleFixture();
        var horse = f.Horse(new Vector3(20f, 0f, 0f));
        f.Host.Step(30);
        var at = horse.Transform.Position;
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.SetAxis(InputAxes.TouchHorizontal, 1f);
        f.Host.Step(60);
        // Both axes are pushed for a second; the small allowance is for settling, not for walking.
        Assert.True(Vector3.Distance(at, horse.Transform.Position) < 0.2f);
        horse.canControll = true;
        horse._charCon = f.Character;
        // The turning axis is still held from before, so with the stick released what follows is
        // turning on the spot.
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        f.Host.Step(60);
        Assert.True(MathEx.DeltaAngle(0f, MathEx.ToEuler(horse.Transform.Rotation).Y) > 40f);
    }

    [Fact]
    public void Hoof_sounds_never_repeat_the_clip_just_played()
    {
        using var f = new VehicleFixture();
        var horse = f.Horse(new Vector3(20f, 0f, 0f));
        horse.SceneObject.AddComponent<AudioSource>();
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("hoof" + i, new float[10], 22050)).ToArray();
        // The horse gets its own copy, because Gallop reorders the array it plays from.
        horse.walkSounds = clips.ToArray();
        f.Host.Step(1);
        var played = new List<AudioClip>();
        for (var i = 0; i < 20; i++)
        {
            // Slot 0 holds the clip played last. Gallop brings a different one there, which is
            // what rules out a repeat.
            var before = horse.walkSounds[0];
            horse.Gallop();
            played.Add(horse.walkSounds[0]);
            Assert.NotSame(before, horse.walkSounds[0]);
        }
        Assert.Equal(3, played.Distinct().Count());
    }

    [Fact]
    public void Mounting_a_motorbike_seats_the_rider_with_hands_on_the_bars_and_dismounting_gives_control_back()
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        var bike = f.Bike(new Vector3(0f, 0f, 8f));
        f.Host.Step(1);
        f.Character.OnBikeAction(bike.Name);
        Assert.Same(bike, f.Character.CurrentBike);
        Assert.True(bike.drived);
        // The character controller is switched off as soon as mounting begins, while the seat is
        // taken only later.
        Assert.False(f.Character._charCtrl!.Enabled);
        // About 108 frames, enough for the mount to finish and parent the rider to the bike.
        f.Host.Step((int)(1.8f * 60));
        Assert.Same(bike.Transform, f.Character.Transform.Parent);
        Assert.True(f.Character.Hands!.handIk);
        f.Character.OffBikeAction();
        // The hands leave the bars at once, but the parent, the controller and the bike's drived
        // flag are checked only after the dismount has run.
        Assert.False(f.Character.Hands.handIk);
        f.Host.Step((int)(1.7f * 60));
        Assert.Null(f.Character.currBike);
        Assert.Null(f.Character.Transform.Parent);
        Assert.True(f.Character._charCtrl.Enabled);
        Assert.True(f.Character.canRotate);
        Assert.False(bike.drived);
    }

    [Fact]
    public void A_bike_someone_rides_cannot_be_mounted()
    {
        using var f = new VehicleFixture();
        var bike = f.Bike(new Vector3(0f, 0f, 8f));
        f.Host.Step(1);
        // Stands for another rider holding the bike.
        bike.drived = true;
        f.Character.OnBikeAction(bike.Name);
        Assert.False(f.Character._getOnBike);
        Assert.True(f.Character._charCtrl!.Enabled);
        // The refused bike is still remembered as the current one, so currBike being set does not
        // mean the character is riding.
        Assert.Same(bike.SceneObject, f.Character.currBike);
    }
}

public class RidingDetailTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(15f, -15f)]
    [InlineData(-10f, 10f)]
    public void A_ridden_horse_leans_its_model_with_the_slope_but_never_sideways(float slope, float pitch)
    {
        using var f = new VehicleFixture();
        // A slab rising toward +z by the slope, under the horse; a positive pitch looks down.
        var ramp = f.Host.CreateObject("Ramp");
        ramp.Layer = GameLayers.Walkable;
        ramp.Transform.SetPositionAndRotation(new Vector3(40f, 0f, 0f), MathEx.Euler(-slope, 0f, 0f));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.2f, 10f);
        // The slab is 0.2 thick, so the horse starts about 0.1 above its top and settles onto it.
        var horse = f.Horse(new Vector3(40f, 0.2f, 0f));
        horse.Transform.Rotation = MathEx.Euler(0f, 0f, 0f);
        // The horse comes to rest before it is ridden; the lean is then expected within two
        // frames.
        f.Host.Step(30);
        horse.canControll = true;
        horse._charCon = f.Character;
        f.Host.Step(2);
        var e = MathEx.ToEuler(horse.horseRoot!.Rotation);
        // DeltaAngle compares across the wrap, so a pitch read back as 345 counts as -15.
        Assert.InRange(MathEx.DeltaAngle(pitch, e.X), -1f, 1f);
        Assert.InRange(MathEx.DeltaAngle(0f, e.Z), -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_entry_animation_matches_the_car(bool low)
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        car.lowCar = low;
        f.Host.Step(1);
        // Puts the character at the car by hand, since no approach is simulated here.
        f.Character.currCar = car.SceneObject;
        f.Character.curCarControl = car;
        f.Character.InCarAction(car.Name);
        // One action serves both kinds of car; lowCar decides which of the two flags, and so which
        // animation, is raised.
        Assert.Equal(low, f.Character._getInLowCar);
        Assert.Equal(!low, f.Character._getInCar);
        Assert.True(car.drived);
        f.Character.OffCarAction();
        Assert.False(f.Character._getInLowCar || f.Character._getInCar);
    }

    [Fact]
    public void A_car_faster_than_walking_pace_cannot_be_left()
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(30);
        f.Seat(car);
        // Well above the speed at which a driver may leave, so the first press is ignored. The 0.5
        // set later is below it, and the same press then works.
        car.realSpeed = 5f;
        car.getInCarComplete = false; // hold the drive value where it is
        f.Host.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.True(f.Character.driving);
        f.Host.Step(1);
        car.realSpeed = 0.5f;
        f.Host.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.False(f.Character.driving);
    }
}
