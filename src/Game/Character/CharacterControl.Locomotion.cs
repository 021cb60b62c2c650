using Islefall.Game;
using System.Collections;
using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Radius of the ground test's sphere around the character's feet.</summary>
    public const float GroundRadius = 2f;

    /// <summary>The slide into cover: sphere radius, reach, and the least distance to the wall.</summary>
    public const float SlideRadius = 2f, SlideReach = 10f, SlideMinDistance = 5f;

    /// <summary>The obstacle ray: height above the feet and reach.</summary>
    public const float ObstacleRayHeight = 0.75f, ObstacleRayReach = 2f;

    /// <summary>Fastest fall, units per second.</summary>
    public const float MaxFallSpeed = 15f;

    /// <summary>The fall speed, units per second, that holds a standing character to the ground.</summary>
    public const float GroundedFallSpeed = 2f;

    /// <summary>Gravity once landed.</summary>
    public const float LandedGravity = 10f;

    /// <summary>How long the camera takes to return from free look.</summary>
    public const float LookAroundReturnTime = 0.5f, LookAroundSmoothTime = 0.15f;

    /// <summary>Delay before the rifle returns after leaving cover.</summary>
    public const float LeaveWallDelay = 0.5f;

    /// <summary>Crosshair spread while moving.</summary>
    public const float MovingSpread = 5f;

    /// <summary>Closest camera in the waiting area and once landed.</summary>
    public const float CloseCameraDistance = 2.9f;

    /// <summary>The layers the ground test sees.</summary>
    public static readonly LayerMask GroundMask = LayerMask.Only(GameLayers.Walkable, GameLayers.WalkableDetail);

    private InputState Input => Host.Input;

    private Camera? OrbitCamera => m_mainCam;

    // ---- ground ----

    /// <summary>The ground test; the first contact after a fall turns root motion on and lands the character.</summary>
    public bool isGrounded()
    {
        if (!TouchesGround()) return false;
        if (_animator != null && !_animator.ApplyRootMotion) FirstGroundContact();
        return TouchesGround();
    }

    private bool TouchesGround() => Host.Physics.CheckSphere(Transform.Position, GroundRadius, GroundMask);

    /// <summary>Set at the first ground contact after the jump: the descent is over for this character.</summary>
    public bool hasLanded;

    private void FirstGroundContact()
    {
        hasLanded = true;
        if (_animator != null) _animator.ApplyRootMotion = true;
        FirstContactDevices();
        var match = OfflineMatchController.Instance;
        if (match != null && !match.isBegin && !match.isWait)
        {
            GamingUI.Instance?.SetAimOn();
            var zone = SafeArea.Instance;
            if (zone != null && zone.Transform.ChildCount > 0) zone.Transform.GetChild(0).SceneObject.SetActive(true);
            if (match.playingCharacter?._camControl is { } cam) cam.distanceMax = CloseCameraDistance;
            match.isBegin = true;
        }
        if (gravity != LandedGravity)
        {
            gravity = LandedGravity;
            _animator?.SetBool(CharacterParams.Grounded, true);
        }
    }

    private void GroundStep()
    {
        isGroundedTemp = isGrounded();
        if (isGroundedTemp) SafeZoneLine();
        _animator?.SetBool(CharacterParams.Grounded, isGroundedTemp);
    }

    /// <summary>The minimap's line to the safe zone while outside it.</summary>
    partial void SafeZoneLine();

    // ---- input ----

    private void ReadAxes()
    {
        horizontal = 2f * Input.Axis(InputAxes.Horizontal);
        vertical = isAutoMove ? 2f : 2f * Input.Axis(InputAxes.Vertical);
        if (isAutoMove && horizontal != 0f) AutoMoveBtn();
        _strafe = horizontal;
        _speed = vertical;
    }

    private void JumpAndCrouch()
    {
        _jump = Input.Held(InputButtons.Jump);
        SetJump(_jump);
        SetCrouch();
    }

    /// <summary>Flips the crouch on each press of "Crouch".</summary>
    public void SetCrouch()
    {
        if (!Input.Pressed(InputButtons.Crouch)) return;
        _crouch = !_crouch;
        SetCrouch(_crouch);
    }

    private void LookAroundAndRotate()
    {
        var cam = _camControl;
        var dt = Time.DeltaTime;
        if (lookaroundReturn && cam != null)
        {
            cam.x = MathEx.SmoothDampAngle(cam.x, TempX, ref a, LookAroundSmoothTime, dt);
            cam.y = MathEx.SmoothDampAngle(cam.y, TempY, ref b, LookAroundSmoothTime, dt);
        }
        if (Input.Pressed(InputButtons.LookAround) && canRotate)
        {
            lookAround = true;
            if (cam != null)
            {
                TempX = cam.x;
                TempY = cam.y;
            }
        }
        if (!atWall && canRotate && !lookAround && OrbitCamera != null)
        {
            var turned = Quaternion.Slerp(Transform.Rotation, OrbitCamera.Transform.Rotation, Math.Clamp(10f * dt, 0f, 1f));
            Transform.Rotation = MathEx.Euler(0f, MathEx.ToEuler(turned).Y, 0f);
        }
        if (Input.Released(InputButtons.LookAround) && canRotate)
        {
            lookaroundReturn = true;
            Schedule(nameof(SetLookAroundReturnDone), LookAroundReturnTime);
        }
    }

    /// <summary>Ends free look and its return.</summary>
    public void SetLookAroundReturnDone()
    {
        lookAround = false;
        lookaroundReturn = false;
    }

    private void UpdateAimHeight()
    {
        if (rifleAiming) rotY = 0f;
        else rotY = Math.Clamp(rotY + Input.Axis(InputAxes.TouchVertical) * Time.DeltaTime * AimYSpeed, -1f, 1f);
    }

    // ---- the move ----

    private void GravityAndMove()
    {
        var dt = Time.DeltaTime;
        if (gravity != 0f) moveDirection.Y -= gravity * dt;
        else moveDirection.Y = -(dt * _fallingSpeed);
        if (_charCtrl != null && _charCtrl.Enabled)
        {
            if (_animator != null && _animator.ApplyRootMotion)
            {
                moveDirection = new Vector3(0f, moveDirection.Y, 0f);
                if (InObstacleMove()) moveDirection.Y = 0f;
                else if (!InForwardJump() && (_charCtrl.Move(moveDirection * dt) & MoveContacts.Below) != 0)
                {
                    // Standing, the fall speed starts again from the ground: grown to full speed, each frame's
                    // drop sank the capsule so deep that the edge of a ledge in front (a doorway's sill) pushed it
                    // back, and it never got up the step.
                    moveDirection.Y = MathF.Max(moveDirection.Y, -GroundedFallSpeed);
                }
            }
            else
            {
                // Before the first landing the stick moves the character per frame, not per second.
                moveDirection = Transform.TransformDirection(new Vector3(horizontal, moveDirection.Y, vertical));
                _charCtrl.Move(moveDirection);
            }
            moveDirection.Y = MathF.Max(moveDirection.Y, -MaxFallSpeed);
        }
        if (_animator == null) return;
        _animator.SetFloat(CharacterParams.Speed, _speed);
        _animator.SetFloat(CharacterParams.Strafe, _strafe);
        _animator.SetFloat(CharacterParams.AimHeight, rotY);
        _animator.SetBool(CharacterParams.Glider, _glider);
        if (currBike != null) _animator.SetFloat(CharacterParams.BikeSpeed, vertical * 3f);
    }

    private bool InForwardJump() =>
        _animator != null && _animator.LayerCount > CharacterParams.JumpLayer
        && _animator.GetCurrentAnimatorStateInfo(CharacterParams.JumpLayer).IsName(CharacterParams.JumpForwardState);

    /// <summary>The vault and the climb: the animation carries the character over the obstacle on its own.</summary>
    private bool InObstacleMove()
    {
        if (_animator == null || _animator.LayerCount == 0) return false;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        return state.IsName(CharacterParams.VaultState) || state.IsName(CharacterParams.ClimbState);
    }

    /// <summary>
    /// Root motion goes through the capsule, so walls stop the walk; during the vault and the climb it moves
    /// the character straight, through the obstacle it is getting over, which the capsule could not pass.
    /// </summary>
    public void OnAnimatorMove(Animator animator)
    {
        var delta = animator.DeltaPosition;
        if (_charCtrl != null && _charCtrl.IsActiveAndEnabled && !InObstacleMove()) _charCtrl.Move(delta);
        else if (delta != Vector3.Zero) Transform.Position += delta;
        if (!animator.DeltaRotation.IsIdentity) Transform.Rotation = animator.DeltaRotation * Transform.Rotation;
    }

    // ---- probes ahead ----

    private void ProbeAhead()
    {
        cheakCar = false;
        var position = Transform.Position;
        var forward = Transform.Forward;
        if (Host.Physics.SphereCast(position, SlideRadius, forward, out var wide, SlideReach))
        {
            _canSlideToCover = wide.SceneObject.Name == CharacterNames.WallName
                && Vector3.Distance(wide.Transform.Position, position) > SlideMinDistance
                && Input.Pressed(InputButtons.Action);
            SetSlideToCover(_canSlideToCover);
        }
        if (!Host.Physics.Raycast(position + Vector3.UnitY * ObstacleRayHeight, forward, out var hit, ObstacleRayReach)) return;
        switch (hit.SceneObject.Tag)
        {
            case GameTags.Wall:
                _jumpOverObstcle = Input.Held(InputButtons.Jump);
                SetJumpOverObstcle(_jumpOverObstcle);
                break;
            case GameTags.JumpUpZone:
                _jumpUpHigh = Input.Held(InputButtons.Jump);
                SetJumpUpHigh(_jumpUpHigh);
                break;
        }
        if (hit.SceneObject.Tag != GameTags.Glider) currGlide = null;
        ProbeMount(hit);
    }

    // ---- cover ----

    private void CoverStep()
    {
        AtWall();
        AtWallAim();
    }

    /// <summary>Takes cover at <see cref="currentWall"/> with "Action", keeps facing it, and leaves it with "Action" while the rifle is lowered.</summary>
    public void AtWall()
    {
        var action = Input.Pressed(InputButtons.Action);
        if (action && currentWall != null && !atWall)
        {
            Transform.Rotation = currentWall.Transform.Rotation;
            atWall = true;
            SetAtThewall(true);
            rifleAiming = false;
            SetAiming(false);
            currentWallAngleY = currentWall.Transform.EulerAngles.Y;
        }
        else if (atWall)
        {
            if (currentWall != null) Transform.Rotation = currentWall.Transform.Rotation;
            wallUsingRifle = usingRifle;
            if (action && !rifleAiming)
            {
                atWall = false;
                SetAtThewall(false);
                StartRoutine(LeaveWall());
            }
        }
    }

    /// <summary>In cover with a rifle, "Aim" raises and lowers it; out of cover the raised rifle comes down.</summary>
    public void AtWallAim()
    {
        if (atWall && usingRifle)
        {
            if (!Input.Pressed(InputButtons.Aim)) return;
            rifleAiming = !rifleAiming;
            SetAiming(rifleAiming);
        }
        else if (!atWall && rifleAiming)
        {
            rifleAiming = false;
            SetAiming(false);
        }
    }

    /// <summary>Holsters a drawn rifle and draws it again half a second later.</summary>
    public IEnumerator LeaveWall()
    {
        if (usingRifle) NetHideAllWeapon();
        yield return Wait.Seconds(LeaveWallDelay);
        if (wallUsingRifle && currWeaponArrayIndex != -1) DrawSlot(currWeaponArrayIndex);
        wallUsingRifle = false;
    }

    // ---- auto-move ----

    /// <summary>The auto-move button: runs forward with the weapon holstered, or ends that and draws the weapon again.</summary>
    public void AutoMoveBtn()
    {
        var image = GamingUI.Instance?.AutoMove?.GetComponent<UiImage>();
        if (!isAutoMove)
        {
            isAutoMove = true;
            tempWeaponArrayIndex = currWeaponArrayIndex;
            if (!currentWeapon.IsEmpty)
            {
                currWeaponArrayIndex = -1;
                NetHideAllWeapon();
            }
            if (image != null) image.Color = Color.Yellow;
            return;
        }
        isAutoMove = false;
        // Back to the button's own face (white would leave its white caption unreadable).
        if (image != null) image.Color = GamingUI.Instance!.autoMoveFace;
        if (tempWeaponArrayIndex == -1) return;
        DrawSlot(tempWeaponArrayIndex);
        var drawn = tempWeaponArrayIndex < backpackWeapons.Length ? backpackWeapons[tempWeaponArrayIndex] : null;
        if (drawn != null && drawn.Scoped && _camControl is { aiming: true }) ScopeIn();
    }

    /// <summary>The scope view of the weapon in hand (weapons' file).</summary>
    partial void ScopeIn();

    private void DrawSlot(int slot)
    {
        if (slot == 2) NetSwapAxe();
        else NetSwapRifle(slot);
    }

    private void NetHideAllWeapon()
    {
        if (_netChar != null) _netChar.NetHideAllWeapon();
        else SceneObject.SendMessage(NetCharacterView.HideAllWeaponCall);
    }

    private void NetSwapRifle(int slot)
    {
        if (_netChar != null) _netChar.NetSwapRifle(slot);
        else SceneObject.SendMessage(NetCharacterView.SwapRifleCall, slot);
    }

    private void NetSwapAxe()
    {
        if (_netChar != null) _netChar.NetSwapAxe();
        else SceneObject.SendMessage(NetCharacterView.SwapAxeCall);
    }

    // ---- crosshair and sounds ----

    /// <summary>The crosshair opens while moving and closes at rest, halfway each frame.</summary>
    public void AimOffsetChange()
    {
        var goal = horizontal != 0f || vertical != 0f ? MovingSpread : 0f;
        aimOffsetValue = MathEx.Lerp(aimOffsetValue, goal, 0.5f);
    }

    /// <summary>Animation event: a footstep on the surface below, never the same clip twice in a row.</summary>
    public void footStep()
    {
        if (!isGrounded() || _charCtrl == null || !_charCtrl.Enabled) return;
        if (!Host.Physics.Raycast(Transform.Position + Transform.Up, -Transform.Up, out var hit, 2f)) return;
        var set = hit.SceneObject.Layer == GameLayers.SoftGround ? m_GroundFootstepSounds : m_FootstepSounds;
        if (set.Length < 2 || m_AudioSource == null) return;
        var n = Host.Random.Range(1, set.Length - 1);
        m_AudioSource.PlayOneShot(set[n]);
        (set[n], set[0]) = (set[0], set[n]);
    }

    /// <summary>Animation event: the landing sound.</summary>
    public void landing()
    {
        if (landingSound != null) m_AudioSource?.PlayOneShot(landingSound);
    }
}
