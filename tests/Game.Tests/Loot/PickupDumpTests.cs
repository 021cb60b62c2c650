/*
 * Checks the pickup section that RegisterPickupDump adds to the host's state dump, first in the
 * air with a parachute, then on the ground with a kit in reach. Each Capture is read as a tree of
 * named values, and the steps before it bring the character into the state it should report.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Tests.Character;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Loot;

public class PickupDumpTests
{
    [Fact]
    public void The_dump_shows_the_device_under_the_jumper_then_the_pick_list_and_the_gear_once_landed()
    {
        using var f = new CharacterFixture(start: new Vector3(0f, 6f, 0f), walls: false, matchPhase: MatchPhase.Main);
        using var _ = f.Host.MakeCurrent();
        var chute = new SceneObject("Parachute", f.Character.Transform);
        chute.SetActive(false);
        f.Character.parachuteTemp = chute;
        f.Character._fallingSpeed = 6f;
        CharacterControl.RegisterPickupDump(f.Host);
        f.Host.Step();

        var falling = f.Host.State.Capture()["sections"]![CharacterControl.PickupSection]!;
        Assert.Equal(CharacterControl.DeviceParachute, (string?)falling["FallingDevice"]);

        f.Land();
        var kit = new SceneObject("Kit");
        // Placed relative to the character only after landing, so the kit's trigger overlaps
        // wherever the character came down.
        kit.Transform.Position = f.Character.Transform.Position + new Vector3(0f, 0.5f, 0f);
        kit.AddComponent<WeaponData>().weaponName = WeaponData.MedicalName;
        var trigger = kit.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        f.Host.Step(3);
        f.Character.armour = 80f;
        f.Character.armourLevelNum = 2;

        var landed = f.Host.State.Capture()["sections"]![CharacterControl.PickupSection]!;
        Assert.Equal(CharacterControl.DeviceNone, (string?)landed["FallingDevice"]);
        Assert.Equal(WeaponData.MedicalName, (string?)landed["PickList"]![0]);
        Assert.Equal(80f, (float)landed["Armour"]!);
        Assert.Equal(2, (int)landed["ArmourLevel"]!);
        // Nearby reports the scene object's name, while PickList above reports the item's
        // weaponName.
        Assert.Equal("Kit", (string?)landed["Nearby"]![0]!["Kind"]);
    }
}
