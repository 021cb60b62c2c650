/*
 * Seats the character on a motorbike or horse and takes it off again. A granted claim or a press
 * to leave goes through the Net methods to an action method, which sets the flags and starts a
 * timed routine for the slow part. These routines check their mount and flags again after waiting,
 * because the ride may have ended meanwhile. The routine started last is kept in _seatRoutine,
 * which ThrownFromVehicle stops. Getting off needs the mount reference after its wait, so the Off
 * actions leave it set.
 */
using System.Collections;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Hud;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Seconds of the mount and dismount of a motorbike or horse, and the bike's first step.</summary>
    public const float MountTime = 1.6f, BikeStepDelay = 0.1f;

    /// <summary>How far below the horse's back bone the rider sits.</summary>
    public const float SaddleDrop = 0.25f;

    /// <summary>Rate of the one step toward the point beside the mount when getting off.</summary>
    public const float DismountRate = 10f;

    /// <summary>The horse being ridden.</summary>
    public HorseControl? CurrentHorse => currentHorse?.GetComponent<HorseControl>();

    private void ProbeHorse(SceneObject o)
    {
        // Set before the button is read, so merely facing a horse raises it.
        cheakCar = true;
        var horse = o.GetComponentInParent<HorseControl>();
        currentHorse = horse?.SceneObject ?? o;
        if (_getOnHorse || !Input.Pressed(InputButtons.Action)) return;
        ClaimMount(currentHorse);
    }

    // ---- the motorbike ----

    /// <summary>Every copy takes the bike of that name and mounts it, unless someone rides it already.</summary>
    public void OnBikeAction(string name)
    {
        // The peer that pressed "Action" already holds the bike from ProbeMount; a copy without
        // one looks it up by name.
        if (currBike == null)
        {
            currBike = TransportationManager.Instance is { } registry ? TransportationManager.FindByName(registry.bikeList, name) : null;
            curBikeControl = currBike?.GetComponent<BikeControl>();
        }
        var bike = CurrentBike;
        if (bike == null || bike.drived) return;
        if (!MaySit(bike.SceneObject))
        {
            // Forgetting the bike matters: ProbeMount takes a bike only while currBike is null.
            currBike = null;
            curBikeControl = null;
            return;
        }
        if (headCollider != null) headCollider.Enabled = false;
        // Must be set before the routine starts, which gives up after its wait if the flag has
        // been cleared.
        _getOnBike = true;
        SetOnBike(true);
        bike.GetOnBike(this);
        _seatRoutine = StartRoutine(getOnBike());
    }

    /// <summary>
    /// Moves in two stages: to the sit point after 0.1 s, then onto the saddle 1.6 s later, so the
    /// hands reach the bars about 1.7 s after the start.
    /// </summary>
    public IEnumerator getOnBike()
    {
        var bike = CurrentBike;
        if (bike == null) yield break;
        NetHideAllWeapon();
        TurnOffCollider();
        _animator?.SetTrigger(VehicleNames.StopAll);
        bike.PlaySound();
        yield return Wait.Seconds(BikeStepDelay);
        if (!SceneObject.Exists(bike)) yield break;
        AttachTo(bike.Transform.Find(VehicleNames.SitPoint));
        yield return Wait.Seconds(MountTime);
        // Getting off or going limp during the climb clears _getOnBike, and the rider must then
        // not be attached again.
        if (!SceneObject.Exists(bike) || !_getOnBike) yield break;
        var saddle = bike.Transform.Find(VehicleNames.SittingPoint);
        // The parent is the bike itself; the saddle point only supplies the pose, and without one
        // the pose stays as it was.
        Transform.SetParent(bike.Transform);
        if (saddle != null) Transform.SetPositionAndRotation(saddle.Position, saddle.Rotation);
        Hands?.SetTargets(bike.LeftHandPos, bike.RighthandPos, true);
    }

    public void OffBikeAction()
    {
        if (headCollider != null) headCollider.Enabled = true;
        _getOnBike = false;
        SetOnBike(false);
        CurrentBike?.GetOffBike();
        _seatRoutine = StartRoutine(getOffBike());
    }

    public IEnumerator getOffBike()
    {
        Hands?.SetTargets(null, null, false);
        yield return Wait.Seconds(MountTime);
        if (Transform.Parent != null) Transform.SetParent(null);
        var sit = CurrentBike?.Transform.Find(VehicleNames.SitPoint);
        if (sit != null) StepToward(sit.Position, sit.Rotation);
        // Cleared only now, since the sit point above is found through CurrentBike.
        currBike = null;
        curBikeControl = null;
        TurnOnCollider();
    }

    // ---- the horse ----

    /// <summary>Every copy takes the horse of that name and mounts it from the point beside it.</summary>
    public void OnHorseAction(string name)
    {
        if (currentHorse == null)
            currentHorse = TransportationManager.Instance is { } registry ? TransportationManager.FindByName(registry.horseList, name) : null;
        var horse = CurrentHorse;
        if (horse == null) return;
        if (!MaySit(horse.SceneObject))
        {
            // A copy drops the horse so that the next message looks it up by name; the owner keeps
            // the one its probe set.
            if (!IsMine) currentHorse = null;
            return;
        }
        // Null on other peers' copies, so only the owner's screen changes.
        var hud = IsMine ? GamingUI.Instance : null;
        hud?.SetAimOff();
        if (headCollider != null) headCollider.Enabled = false;
        _getOnHorse = true;
        SetOnHorse(true);
        // Kept in a field because getOffHorse steps back toward this point.
        mountPoint = horse.Transform.Find(VehicleNames.HorseMountPoint);
        if (mountPoint != null) Transform.SetPositionAndRotation(mountPoint.Position, mountPoint.Rotation);
        _seatRoutine = StartRoutine(getOnHorse());
        if (hud == null) return;
        hud.SetAimOff();
        hud.SetDrivePanelOn();
        hud.SetplayerPanelOff();
    }

    /// <summary>
    /// _ridingHorse turns true only after the climb, and LeaveVehicleStep needs it, so "Action"
    /// cannot dismount during the first 1.6 s.
    /// </summary>
    public IEnumerator getOnHorse()
    {
        TurnOffCollider();
        _animator?.SetTrigger(VehicleNames.StopAll);
        if (usingRifle && _animator != null && _animator.LayerCount > RifleLayer) _animator.SetLayerWeight(RifleLayer, 1f);
        yield return Wait.Seconds(MountTime);
        var horse = CurrentHorse;
        if (horse == null || !_getOnHorse) yield break;
        _ridingHorse = true;
        horse.canControll = true;
        horse._charCon = this;
        if (_camControl != null)
        {
            _camControl._horseCon = horse;
            _camControl.canControl = false;
        }
        if (horse.m_AudioSource != null) horse.m_AudioSource.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        var back = horse.backBone;
        if (back == null) yield break;
        Transform.SetParent(back);
        // Position comes from the back bone and rotation from the saddle if there is one: a bone
        // at height 1.5 seats the rider at 1.25.
        Transform.SetPositionAndRotation(back.Position - Vector3.UnitY * SaddleDrop, horse.horseSaddle?.Rotation ?? back.Rotation);
    }

    public void OffHorseAction()
    {
        var hud = IsMine ? GamingUI.Instance : null;
        hud?.SetAimOn();
        if (headCollider != null) headCollider.Enabled = true;
        _getOnHorse = false;
        SetOnHorse(false);
        var horse = CurrentHorse;
        if (horse != null)
        {
            // Steering ends at once, while the horse's _charCon is released only after the
            // dismount wait.
            horse.canControll = false;
            horse.GetComponent<NetHorseView>()?.ReleaseSeat(this);
        }
        if (_camControl != null)
        {
            _camControl.canControl = true;
            _camControl._horseCon = null;
        }
        if (Transform.Parent != null) Transform.SetParent(null);
        if (hud != null)
        {
            hud.SetAimOn();
            hud.SetDangerOff();
            hud.SetDrivePanelOff();
            hud.SetplayerPanelOn();
        }
        _seatRoutine = StartRoutine(getOffHorse());
    }

    public IEnumerator getOffHorse()
    {
        yield return Wait.Seconds(MountTime);
        _ridingHorse = false;
        var horse = CurrentHorse;
        if (horse != null) horse._charCon = null;
        if (mountPoint != null) StepToward(mountPoint.Position, mountPoint.Rotation);
        TurnOnCollider();
    }

    /// <summary>One step of the way toward a pose, at <see cref="DismountRate"/> × frame time.</summary>
    private void StepToward(Vector3 position, Quaternion rotation)
    {
        // A 0.02 s frame gives 10 × 0.02 = 0.2, a fifth of the way; frames of 0.1 s or longer
        // clamp to 1 and reach the pose exactly.
        var t = Math.Clamp(DismountRate * Time.DeltaTime, 0f, 1f);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, position, t), Quaternion.Slerp(Transform.Rotation, rotation, t));
    }

    // ---- messages to every copy ----

    private void NetSetCurrBike(string name)
    {
        // With a network view the call goes through it; otherwise the action runs here directly,
        // in the same frame.
        if (_netChar != null) _netChar.NetSetCurrBike(name);
        else OnBikeAction(name);
    }

    private void NetGetOffBike()
    {
        if (_netChar != null) _netChar.NetGetOffBike();
        else OffBikeAction();
    }

    private void NetSetCurrHorse(string name)
    {
        if (_netChar != null) _netChar.NetSetCurrHorse(name);
        else OnHorseAction(name);
    }

    private void NetGetOffHorse()
    {
        if (_netChar != null) _netChar.NetGetOffHorse();
        else OffHorseAction();
    }
}
