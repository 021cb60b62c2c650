using Islefall.Game.Weapons;
using System.Collections;
using Islefall.Game.Vehicles;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Seconds a door kick holds the character.</summary>
    public const float KickTime = 0.5f;

    /// <summary>How near the feet a fuel can must lie to be picked up with "Action".</summary>
    public const float FuelCanReach = 1.2f;

    private readonly List<Collider> _nearby = new();

    private void ProbeDoor(RaycastHit hit)
    {
        // The panel's collider sits two levels below the door's root.
        currDoor = hit.Transform.Parent?.Parent?.SceneObject;
        var door = currDoor?.GetComponent<DoorController>();
        if (door == null || !door.closedDoor || !Input.Pressed(InputButtons.Action)) return;
        _kickDoor = true;
        SetKickDoor(true);
        doorSide = hit.SceneObject.Tag == GameTags.DoorFront ? 1 : 2;
        StartRoutine(OpenDoor(doorSide));
    }

    /// <summary>Kicks the current door in from <paramref name="side"/> (1 the front, 2 the back); local to this peer.</summary>
    public IEnumerator OpenDoor(int side)
    {
        canRotate = false;
        var door = currDoor?.GetComponent<DoorController>();
        if (door != null)
        {
            door.Kick(side);
            door.DoorSound();
        }
        yield return Wait.Seconds(KickTime);
        _kickDoor = false;
        SetKickDoor(false);
        canRotate = true;
    }

    // ---- the fuel can ----

    /// <summary>
    /// On foot with empty hands, "Action" next to a fuel can that still holds fuel bends down for it; the pick
    /// animation's event takes it into the hand.
    /// </summary>
    private void FuelCanStep()
    {
        if (holdingJerry || driving || currCar != null || currBike != null || _getOnHorse || !Input.Pressed(InputButtons.Action)) return;
        _nearby.Clear();
        Host.Physics.OverlapSphere(Transform.Position, FuelCanReach, _nearby);
        foreach (var c in _nearby)
        {
            var can = c.GetComponentInParent<Jerrycan>();
            if (can == null || !can.hasGas) continue;
            curJerrycan = can.SceneObject;
            _animator?.SetBool(VehicleNames.PickJerry, true);
            return;
        }
    }

    /// <summary>Animation event: the can goes into the hand.</summary>
    public void jerrycanPick()
    {
        _animator?.SetBool(VehicleNames.PickJerry, false);
        if (!SceneObject.Exists(curJerrycan)) return;
        var body = curJerrycan.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var box = curJerrycan.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var hand = HandPoint();
        curJerrycan.Transform.SetParent(hand);
        curJerrycan.Transform.SetPositionAndRotation(hand.Position, hand.Rotation);
        holdingJerry = true;
    }

    /// <summary>Animation event: the pouring sound from the can, gone after its length.</summary>
    public void PouringGasSound()
    {
        if (!SceneObject.Exists(curJerrycan) || poringGasSound == null) return;
        var audio = Host.CreateObject(FuelAudioName, curJerrycan.Transform);
        audio.Transform.Position = curJerrycan.Transform.Position;
        var source = audio.AddComponent<AudioSource>();
        source.Volume = 1f;
        source.Clip = poringGasSound;
        source.Play();
        SceneObject.Destroy(audio, poringGasSound.Length);
    }

    /// <summary>Name of the pouring sound's object.</summary>
    public const string FuelAudioName = "Audio";

    /// <summary>Animation event: the can is empty and drops; the car stays free.</summary>
    public void finishFuelling()
    {
        _animator?.SetBool(VehicleNames.Fueling, false);
        canRotate = true;
        if (SceneObject.Exists(curJerrycan))
        {
            var can = curJerrycan.GetComponent<Jerrycan>();
            if (can != null) can.hasGas = false;
            curJerrycan.Transform.SetParent(null);
            var body = curJerrycan.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = false;
            var box = curJerrycan.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = true;
        }
        _animator?.SetTrigger(WeaponParams.SgsReload);
        holdingJerry = false;
        curJerrycan = null;
        currCar = null;
        curCarControl = null;
    }

    /// <summary>Where a carried can sits: the hand point, else the right hand.</summary>
    private Transform HandPoint()
    {
        if (jerrycanPosition != null) return jerrycanPosition.Transform;
        foreach (var t in Transform.Descendants())
            if (t.SceneObject.Name == HumanBones.RightHand) return t;
        return Transform;
    }
}
