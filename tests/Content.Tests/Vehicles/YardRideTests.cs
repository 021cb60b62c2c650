/*
 * Checks riding the horse and kicking a door, each from a fresh yard fixture. The ride follows
 * control and camera as they pass to the horse and back, with waits for the mounting and
 * dismounting that span many frames. The door test places the player on either side of the door,
 * kicks once and reads from the leaf's position which way it swung.
 */
using System.Numerics;
using Islefall.Content.Vehicles;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

public class YardRideTests
{
    [Fact]
    public void Riding_the_horse_hands_the_camera_to_it_and_getting_off_gives_it_back()
    {
        using var f = new YardFixture(VehicleYardRide.SceneName);
        var horse = f.Horse;
        f.WalkUntilMountable();
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.True(f.Player._getOnHorse);
        Assert.True(f.Host.RunUntil(() => f.Player._ridingHorse, 200));
        Assert.True(horse.canControll);
        Assert.Same(f.Player, horse._charCon);
        Assert.False(f.Player._camControl!.canControl);
        // The rider hangs on a bone and not on the horse's root, so he also follows the animation
        // of its back.
        Assert.Same(horse.backBone, f.Player.Transform.Parent);
        var start = horse.Transform.Position;
        f.Host.SetAxis(InputAxes.Vertical, 1f);
        f.Host.Step(60);
        f.Host.SetAxis(InputAxes.Vertical, 0f);
        // Bounded on both sides: after 60 frames at full stick a horse that is too fast fails just
        // like one that barely moves.
        Assert.InRange(Vector3.Distance(start, horse.Transform.Position), 10f, 14f);
        Assert.Equal(VehicleNames.HorsePrefix, f.Registry.Snapshot()?.Kind);
        var cam = f.Player.m_mainCam!.Transform.Position;
        // With the orbit control off, the main camera has to sit within half a unit of the horse's
        // own camera point.
        Assert.True(Vector3.Distance(horse.Transform.Find(MouseOrbitImproved.HorseCamPointName)!.Position, cam) < 0.5f);
        f.Host.Step(2);
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.False(horse.canControll);
        Assert.True(f.Player._camControl.canControl);
        Assert.True(f.Host.RunUntil(() => f.Player._charCtrl!.Enabled, 200));
        Assert.False(f.Player._ridingHorse);
        Assert.Null(f.Player.Transform.Parent);
        // The controller being enabled is not yet standing, so the ground contact gets its own
        // wait.
        Assert.True(f.Host.RunUntil(() => f.Player.isGroundedTemp, 120));
        Assert.Equal(0, f.Host.Log.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_kicked_door_swings_away_from_the_kicker(int side)
    {
        using var f = new YardFixture();
        Assert.True(f.Host.RunUntil(() => f.Player._animator!.ApplyRootMotion, 200));
        var door = f.Host.FindObject(o => o.GetComponent<DoorController>() != null)!;
        var control = door.GetComponent<DoorController>()!;
        // In front of the door facing north (+z), or inside the hut facing south.
        var facing = side == 1 ? 1f : -1f;
        // Side 1 puts the player 1.4 units below the door's z, side 2 the same distance above it,
        // so both face the door when looking along the facing sign.
        f.Player.Transform.Position = door.Transform.Position - new Vector3(0f, 0f, 1.4f * facing);
        // The camera's yaw is turned to match the side, 0 or 180 degrees, before the frames that
        // lead up to the kick.
        f.Player._camControl!.x = side == 1 ? 0f : 180f;
        f.Host.Step(30);
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.Equal(side, f.Player.doorSide);
        Assert.False(control.closedDoor);
        f.Host.Step(60);
        var leaf = door.Transform.Descendants().First(t => t.SceneObject.Name == "Leaf");
        // The leaf's own origin may stay put while it turns, so a point half a unit along it and
        // one unit up is used to show the swing.
        var leafCentre = leaf.TransformPoint(new Vector3(0.5f, 1f, 0f));
        // The sign folds both sides into one check: for side 2 an offset of -0.5 times -1 gives
        // 0.5, which passes, so the leaf must move away from the kicker.
        Assert.True((leafCentre.Z - door.Transform.Position.Z) * facing > 0.3f, $"the leaf's middle is at {leafCentre}");
        Assert.True(f.Player.canRotate);
        // A broken door is not kicked again.
        f.Press(InputButtons.Action);
        f.Host.Step(1);
        Assert.False(f.Player._kickDoor);
    }
}
