/*
 * Drives the tank and moves the player in and out of it. Each Update reads the stick, then either
 * drives or lets the throttle run down, and afterwards handles leaving, falling, the driver's
 * death and entering. The drived flag decides which of these apply. GetIn parents the player to
 * the hull with its mover and layer collisions off; PutPlayerOut reverses that and serves both
 * GetOut and the tank's destruction. Camera, minimap and map overlay change target together
 * through Follow.
 */
using System.Numerics;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

public sealed partial class TankControlOffline
{
    protected override void Update()
    {
        // Read before DriveStep so that steering and throttle use this frame's input.
        ReadStick();
        if (drived) DriveStep();
        else
        {
            // Without a driver the throttle eases to 0 using the same velocity b as DriveStep, so
            // the slowdown carries on smoothly from the last driven speed.
            tempSpeed = MathEx.SmoothDamp(tempSpeed, 0f, ref b, ThrottleSmoothing, Time.DeltaTime);
            realSpeed = tempSpeed * carSpeed;
        }
        var input = Host.Input;
        if (input.Pressed(InputButtons.EndDrive) && drived) GetOut();
        var player = Player;
        // Repeats each frame while the tank is driven below the limit. It stands before the death
        // check, so a death caused here is handled in the same frame.
        if (drived && Transform.Position.Y < FallLimit)
        {
            player?.TakeDamage(FallDamage, LegacyNames.OtherKiller);
            if (tankAudio != null) tankAudio.Enabled = false;
        }
        // Ends the drive without PutPlayerOut: a dead driver is not moved to the exit point.
        if (drived && player is { isDeath: true })
        {
            drived = false;
            Freeze();
        }
        if (input.Pressed(InputButtons.Drive) && getIn && OfflineMatchController.Instance is { isBegin: true } && !drived) GetIn();
    }

    /// <summary>One dominant axis at a time: a stick far to the side turns on the spot.</summary>
    public static (float Vertical, float Horizontal) Dominant(float vertical, float horizontal)
    {
        // Horizontal is tested first, so when both axes exceed DominantAxis the tank turns and the
        // throttle becomes 0.
        if (horizontal > DominantAxis) return (0f, horizontal);
        if (vertical > DominantAxis) return (vertical, 0f);
        return (vertical, horizontal);
    }

    private void ReadStick()
    {
        var input = Host.Input;
        (vertical, horizontal) = Dominant(input.Axis(InputAxes.Vertical), input.Axis(InputAxes.Horizontal));
    }

    private void DriveStep()
    {
        var dt = Time.DeltaTime;
        var match = OfflineMatchController.Instance;
        // The pattern also holds when there is no match controller, so only a paused match keeps
        // the engine sound from being switched on.
        if (tankAudio != null && match is not { isPause: true }) tankAudio.Enabled = true;
        // The ref arguments c, d and b carry each damping's velocity between frames; each needs
        // its own field.
        x = MathEx.SmoothDampAngle(x, horizontal, ref c, TurnSmoothing, dt);
        Transform.Rotate(new Vector3(0f, x * TurnRate, 0f));
        var cam = PlayerCamera.Instance?.Transform;
        // Without a camera the last heading is kept.
        if (cam != null) y = MathEx.SmoothDampAngle(y, MathEx.ToEuler(cam.LocalRotation).Y, ref d, TurretSmoothing, dt);
        // Sets the turret's own rotation rather than its local one, so it follows the camera's
        // heading and not the hull's turning.
        if (turret != null) turret.Rotation = MathEx.Euler(0f, y, 0f);
        tempSpeed = MathEx.SmoothDamp(tempSpeed, vertical, ref b, ThrottleSmoothing, dt);
        realSpeed = tempSpeed * carSpeed;
        TankFire();
    }

    /// <summary>"Drive" in the trigger volume once the match has begun: the player is seated, shrunk, in the hull.</summary>
    public void GetIn()
    {
        var hud = GamingUI.Instance;
        // The warning is otherwise raised only when damage arrives, so a tank already worn down
        // must show it on entry.
        if (tankHp <= DangerHp) hud?.SetDangerOn();
        // Leaves the hit points as they are; the assignment is there to run the property's setter.
        TankHp = tankHp;
        Pools.AudioClipManager.Instance?.PlayClick();
        Follow(cameraLookPos);
        var player = Player;
        if (player != null)
        {
            player.inTank = true;
            player.isDrive = true;
            // The mover and the layer collisions go off before the player is placed inside the
            // hull, where the two would otherwise push against each other.
            if (player.player != null) player.player.Enabled = false;
            Host.Physics.SetLayersCollide(LegacyNames.PlayerLayer, LegacyNames.TankLayer, false);
            player.playerAni?.SetFloat(LegacyParams.Speed, 0f);
            player.Transform.LocalScale = new Vector3(DrivenScale);
            // The pose is set after parenting because seat position and rotation are relative to
            // the hull.
            player.Transform.SetParent(Transform, keepWorldPose: false);
            player.Transform.LocalPosition = SeatPosition;
            player.Transform.LocalRotation = Quaternion.Identity;
        }
        hud?.SetDriveButtonOff();
        hud?.SetplayerPanelOff();
        hud?.SetDrivePanelOn();
        hud?.SetTankFireButtonOn();
        drived = true;
        // Replaces the previous constraints: the hull can move and turn about Y but cannot tip
        // over.
        if (rb != null) rb.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
    }

    /// <summary>"EndDrive": the hull freezes and the player stands at <see cref="playerPos"/> again.</summary>
    public void GetOut()
    {
        Pools.AudioClipManager.Instance?.PlayClick();
        vertical = 0f;
        drived = false;
        if (tankAudio != null) tankAudio.Enabled = false;
        Freeze();
        var hud = GamingUI.Instance;
        hud?.SetDangerOff();
        hud?.SetTankFireButtonOff();
        PutPlayerOut();
    }

    /// <summary>
    /// Does not clear drived; both callers do that first.
    /// </summary>
    private void PutPlayerOut()
    {
        var player = Player;
        if (player != null)
        {
            player.inTank = false;
            // Detached before position and scale are set, so ExitScale is not multiplied by the
            // hull's scale.
            player.Transform.SetParent(null, keepWorldPose: true);
            if (playerPos != null) player.Transform.Position = playerPos.Position;
            // Only the yaw is taken, so the player stands upright beside a tilted hull: pitch 20
            // with yaw 90 becomes 0, 90, 0.
            player.Transform.Rotation = MathEx.Euler(0f, MathEx.ToEuler(Transform.Rotation).Y, 0f);
            player.isDrive = false;
            player.Transform.LocalScale = new Vector3(ExitScale);
            // The mover comes back only once the player is at the exit point.
            if (player.player != null) player.player.Enabled = true;
        }
        lookPos = SceneObject.FindWithTag(LegacyNames.LookPosTag)?.Transform;
        Follow(lookPos);
        var hud = GamingUI.Instance;
        hud?.SetTankFireButtonOff();
        hud?.SetDrivePanelOff();
        hud?.SetplayerPanelOn();
        // The delay gives the player time to get clear of the hull before the two layers collide
        // again.
        Schedule(nameof(RestoreCollisions), CollisionsBackDelay);
    }

    /// <summary>The player's and the tank's layers collide again.</summary>
    public void RestoreCollisions() => Host.Physics.SetLayersCollide(LegacyNames.PlayerLayer, LegacyNames.TankLayer, true);

    /// <summary>The player camera, the minimap camera and the map overlay follow <paramref name="target"/>.</summary>
    private static void Follow(Transform? target)
    {
        // A missing target leaves all three followers on their current one, so they never split.
        if (target == null) return;
        if (PlayerCamera.Instance is { } cam) cam.target = target;
        MiniMapCamera.Instance?.SetTarget(target);
        PlayerConvas.Instance?.SetTarget(target);
    }
}
