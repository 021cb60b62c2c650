/*
 * Moves the offline player in each physics step, by parachute or on foot. FixedUpdate reads the
 * axes, hands over to FlightStep while Flying holds and otherwise to FootStep, then turns the body
 * after the camera. FlightStep calls Land once its downward ray meets something, and Land starts
 * the match. Motion goes through the player controller if there is one, otherwise straight to the
 * transform. The jump flags that FootStep reads are set by the SetJump and SetStandJump methods.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Legacy;

public sealed partial class PlayerMoveControlOffline
{
    public const float Gravity = 9.8f, LandingRay = 1f, GlideFactor = 4f, YawSmoothing = 0.2f;
    public const float CameraDistanceOnFoot = 6f, CameraDistanceFlying = 15f;
    public const float LandedWallScale = 0.3f, LandedWallOffset = 140f;
    public const float StepOffset = 0.3f, SlopeLimit = 45f, JumpSlopeLimit = 90f;

    /// <summary>Movement, every physics step; the tank moves the player while it drives.</summary>
    protected override void FixedUpdate()
    {
        if (isDrive || isDeath) return;
        var input = Host.Input;
        horizontal = input.Axis(InputAxes.Horizontal);
        vertical = input.Axis(InputAxes.Vertical);
        if (Flying) FlightStep();
        else FootStep(input);
        if (!lookAround) FollowCameraYaw();
    }

    private void FlightStep()
    {
        var dt = Time.DeltaTime;
        // The ray starts 0.05 above the player's position, and the added 0.05 of length keeps its
        // reach at 1 below that point.
        if (Host.Physics.Raycast(Transform.Position + Vector3.UnitY * 0.05f, -Vector3.UnitY, LandingRay + 0.05f))
        {
            Land();
            return;
        }
        if (!hasParachute) OpenParachute();
        if (PlayerCamera.Instance is { } cam) cam.distance = CameraDistanceFlying;
        var glide = (Transform.Forward * vertical + Transform.Right * horizontal) * moveSpeed * GlideFactor;
        // With a fallSpeed of 3 the fall is 6 units a second, whatever the glide.
        var motion = (glide + new Vector3(0f, -2f * fallSpeed, 0f)) * dt;
        if (player != null) player.Move(motion);
        else Transform.Position += motion;
    }

    private void OpenParachute()
    {
        // Set before the null check, so a missing prefab is not tried again on each step.
        hasParachute = true;
        if (parachute == null) return;
        parachuteTemp = Host.Instantiate(parachute, Transform.Position, Transform.Rotation, Transform);
        var index = PlayerPrefsManager.Instance?.GetUseParachute() ?? 0;
        var renderer = parachuteTemp.GetComponentInChildren<MeshRenderer>();
        if (renderer != null && index >= 0 && index < parachuteMaterials.Length) renderer.Material = parachuteMaterials[index];
    }

    /// <summary>First ground under the parachute: the match begins.</summary>
    private void Land()
    {
        if (parachuteTemp != null && SceneObject.Exists(parachuteTemp)) SceneObject.Destroy(parachuteTemp);
        parachuteTemp = null;
        // Only the yaw is kept, which sets the model upright.
        if (model != null) model.Rotation = MathEx.Euler(0f, MathEx.ToEuler(Transform.Rotation).Y, 0f);
        var cam = PlayerCamera.Instance;
        if (cam != null)
        {
            cam.distance = CameraDistanceOnFoot;
            cam.SetClippingPlanesFar();
        }
        if (WuXiaoControl.Instance is { } wall)
        {
            wall.Transform.LocalScale = new Vector3(LandedWallScale);
            wall.highOffset = LandedWallOffset;
        }
        var match = OfflineMatchController.Instance;
        if (match == null) return;
        match.isBegin = true;
        match.gameTimer = 0f;
        match.isFly = false;
    }

    private void FootStep(InputState input)
    {
        // Must come before moveDirection is built: sprinting overwrites the axes with straight
        // ahead and may change moveSpeed.
        SprintCheck(input);
        moveDirection = Transform.Right * horizontal + Transform.Forward * vertical;
        playerAni?.SetFloat(LegacyParams.Speed, MathF.Max(MathF.Abs(horizontal), MathF.Abs(vertical)));
        // This only asks the animator for a jump; the rise starts when isJump or isStandJump is
        // set.
        if (input.Pressed(InputButtons.Jump) && !isJump && !isStandJump) playerAni?.SetBool(LegacyParams.Jump, true);
        var dt = Time.DeltaTime;
        var motion = Vector3.Zero;
        // jumpSpeed is added as a distance per physics step, outside the product with dt below.
        if (isJump) motion += Vector3.UnitY * jumpSpeed;
        if (isStandJump) motion += (Vector3.UnitY + moveDirection) * jumpSpeed;
        var grounded = player?.IsGrounded ?? true;
        // On the ground a steady -1 keeps pressing the body down, so fall speed does not build up.
        // In the air or in a jump it grows by 9.8 a second: from -1 with a dt of 0.02 it becomes
        // -1.196, then -1.392.
        _gravityVelocity = grounded && !isJump && !isStandJump ? -1f : _gravityVelocity - Gravity * dt;
        motion += (moveDirection * moveSpeed + new Vector3(0f, _gravityVelocity, 0f)) * dt;
        if (player != null) player.Move(motion);
        else Transform.Position += motion;
        playerAni?.SetBool(LegacyParams.IsGround, isGround);
    }

    private bool _sprinting;

    private void SprintCheck(InputState input)
    {
        if (input.Held(InputButtons.Fast))
        {
            vertical = 1f;
            horizontal = 0f;
            if (_sprinting) return;
            _sprinting = true;
            moveSpeed = fastMoveSpeed;
            ShowModel(IdInHand, false);
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, NoWeapon);
            canShoot = false;
        }
        else if (_sprinting)
        {
            // Release undoes the sprint once: speed returns to tempMoveSpeed, ChangeGun is started
            // and the animator gets its weapon type back.
            _sprinting = false;
            moveSpeed = tempMoveSpeed;
            StartRoutine(ChangeGun());
            playerAni?.SetInteger(LegacyParams.WeaponTypeInt, weapon03IsUse ? MeleeType : AnySlotInHand ? IdInHand : NoWeapon);
        }
    }

    /// <summary>The body turns to where the camera looks, smoothed over 0.2 s.</summary>
    private void FollowCameraYaw()
    {
        var cam = playerCamera?.Transform ?? PlayerCamera.Instance?.Transform;
        if (cam == null) return;
        // Taking only the camera's yaw keeps its pitch from tilting the body.
        var target = MathEx.ToEuler(cam.Rotation).Y;
        y = MathEx.SmoothDampAngle(MathEx.ToEuler(Transform.Rotation).Y, target, ref a, YawSmoothing, Time.DeltaTime);
        Transform.Rotation = MathEx.Euler(0f, y, 0f);
    }

    public void SetJumpOn() => JumpPhase(ref isJump, true);

    public void SetJumpDown() => JumpPhase(ref isJump, false);

    public void SetStandJumpOn() => JumpPhase(ref isStandJump, true);

    public void SetStandJumpDown() => JumpPhase(ref isStandJump, false);

    /// <summary>
    /// During a jump the controller has a step offset of 0 and a slope limit of 90; ending it puts
    /// back 0.3 and 45. The animator's Jump flag is cleared only at the end, because FootStep set
    /// it to start the jump.
    /// </summary>
    private void JumpPhase(ref bool flag, bool on)
    {
        flag = on;
        if (player != null)
        {
            player.StepOffset = on ? 0f : StepOffset;
            player.SlopeLimit = on ? JumpSlopeLimit : SlopeLimit;
        }
        if (!on) playerAni?.SetBool(LegacyParams.Jump, false);
    }
}
