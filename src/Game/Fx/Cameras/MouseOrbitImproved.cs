using Islefall.Game;
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

/// <summary>
/// The orbit camera inside every character: follows the character (or the car's camera point), steers with
/// the touch axes, closes in while aiming, stays in front of what blocks its line of sight, and kicks with shots.
/// </summary>
public sealed partial class MouseOrbitImproved : Component
{
    /// <summary>The field of view of the plain view; anything else is a scope and steers five times slower.</summary>
    public const float PlainFieldOfView = 50f;

    /// <summary>Steering gains per frame for yaw and pitch in the plain view and in a scope.</summary>
    public const float PlainYawGain = 0.005f, PlainPitchGain = 0.002f, ScopeYawGain = 0.001f, ScopePitchGain = 0.0004f;

    /// <summary>Steering is this much faster while "LookAround" is held.</summary>
    public const float LookAroundBoost = 3f;

    /// <summary>The layer drawn only up to <see cref="DetailCullDistance"/>.</summary>
    public const float DetailCullDistance = 60f;

    /// <summary>The limit of the wrap applied before clamping the angles.</summary>
    public const float WrapLimit = 720f;

    /// <summary>The horse ridden; the camera then takes its camera point.</summary>
    public Component? _horseCon;

    /// <summary>The glider flown (set and cleared by the falling device).</summary>
    public Component? _gliderCon;

    /// <summary>The point orbited on foot.</summary>
    public Transform? PlayerCamTarget;

    /// <summary>The point orbited this frame.</summary>
    public Transform? target;

    /// <summary>The point whose line of sight to the target is tested.</summary>
    public Transform? camOrigin;

    public Transform? objPlayer;
    public CharacterControl? ptrCharacterControl;
    public Camera? _Cam;

    /// <summary>The last point where the line of sight was blocked.</summary>
    public Vector3 wallHitPos;

    public float tempDist;
    public float distance = 5f;
    public float xSpeed = 120f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;

    /// <summary>Yaw limits around the wall's heading while in cover.</summary>
    public float xMinLimit = -30f, xMaxLimit = 50f;

    /// <summary>Distance of the aim view: 0 with a scope, 2 otherwise.</summary>
    public float distanceMin = 5f;

    public float distanceMax = 15f;

    /// <summary>False while riding a horse.</summary>
    public bool canControl = true;

    /// <summary>Yaw and pitch in degrees.</summary>
    public float x, y;

    /// <summary>Recoil gain.</summary>
    public float kickback = 2f;

    /// <summary>The aim view is on.</summary>
    public bool aiming;

    public float LookAroundSpeed = 1f;

    /// <summary>Per-layer draw distances; 0 draws to the far plane.</summary>
    public float[] CullDistances = new float[Layers.Count];

    public float fps, LowFpsTimer;

    /// <summary>Where a horse's camera point sits: the horses' component publishes it under this name.</summary>
    public const string HorseCamPointName = "camPoint";

    protected override void Start()
    {
        _Cam = GetComponent<Camera>();
        objPlayer = Transform.Parent;
        ptrCharacterControl = objPlayer?.SceneObject.GetComponent<CharacterControl>();
        var angles = Transform.LocalEulerAngles;
        x = angles.Y;
        y = angles.X;
        CullDistances[GameLayers.WalkableDetail] = DetailCullDistance;
        if (_Cam != null) Array.Copy(CullDistances, _Cam.LayerCullDistances, Math.Min(CullDistances.Length, _Cam.LayerCullDistances.Length));
    }

    protected override void Update()
    {
        if (!canControl) return;
        var c = ptrCharacterControl;
        target = c != null && c.driving && c.carCamPoint != null ? c.carCamPoint : PlayerCamTarget;
        distanceMin = c != null && c.currentWeapon.Scoped ? 0f : 2f;
        if (Array.IndexOf(CharacterNames.WaitingScenes, Host.Scenes.Active.Name) >= 0) distanceMax = CharacterControl.CloseCameraDistance;
    }

    protected override void LateUpdate()
    {
        if (!canControl)
        {
            FollowHorse();
            return;
        }
        if (target == null) return;
        var input = Host.Input;
        Aim(input);
        if (input.Held(InputButtons.LookAround)) LookAroundSpeed = LookAroundBoost;
        if (input.Released(InputButtons.LookAround)) LookAroundSpeed = 1f;
        Steer(input);
        Recoil(input);
        ApplyLimits();
        var rotation = MathEx.Euler(y, x, 0f);
        UpdateDistance(rotation);
        Transform.SetPositionAndRotation(target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
        FadeCharacter();
    }

    /// <summary>
    /// The aim view held by a bound key (the right mouse button) lasts while it is held, and a scope is left on
    /// release; the settings can make the key a toggle. A press from an on-screen button or the autopilot, which
    /// cannot be held, toggles.
    /// </summary>
    private void Aim(InputState input)
    {
        var byKey = AimKeyHeld(input);
        if (input.Pressed(InputButtons.Aim))
        {
            _aimHeldByKey = byKey && !DesktopControls.AimToggle(Host.Settings);
            aiming = _aimHeldByKey || !aiming;
            return;
        }
        if (!_aimHeldByKey || byKey) return;
        _aimHeldByKey = false;
        aiming = false;
        if (ptrCharacterControl is { sniperAim: true } c) c.ScopeOut();
    }

    private bool _aimHeldByKey;

    private static bool AimKeyHeld(InputState input)
    {
        if (!input.Bindings.Buttons.TryGetValue(InputButtons.Aim, out var keys)) return false;
        foreach (var k in keys)
            if (input.KeyHeld(k) && !input.IsClaimed(k)) return true;
        return false;
    }

    private void FollowHorse()
    {
        var point = _horseCon?.Transform.Find(HorseCamPointName);
        if (point == null) return;
        Transform.Rotation = point.Rotation;
        if (Transform.Position != point.Position) Transform.Position = point.Position;
    }

    /// <summary>
    /// Per frame, not per second: the touch axes already measure this frame's drag. The profile's aim
    /// sensitivity scales it, at its default by exactly 1.
    /// </summary>
    private void Steer(InputState input)
    {
        var plain = _Cam == null || _Cam.FieldOfView == PlainFieldOfView;
        var sensitivity = Host.Settings.GetFloat(ProfileKeys.LingMin, ProfileKeys.DefaultLingMin) / ProfileKeys.DefaultLingMin;
        var yawGain = (plain ? PlainYawGain : ScopeYawGain) * sensitivity;
        var pitchGain = (plain ? PlainPitchGain : ScopePitchGain) * sensitivity;
        x += LookAroundSpeed * yawGain * input.Axis(InputAxes.TouchHorizontal) * xSpeed;
        y -= LookAroundSpeed * pitchGain * input.Axis(InputAxes.TouchVertical) * ySpeed;
    }

    private void Recoil(InputState input)
    {
        var c = ptrCharacterControl;
        if (c == null) return;
        var weapon = c.currentWeapon;
        var random = Host.Random;
        if (c.shooting)
        {
            var k = aiming ? weapon.weaponKickBack * 0.8f : weapon.weaponKickBack;
            y -= kickback * (k + random.Range(-0.3f, 0.1f));
            var side = weapon.weaponKickBack * kickback;
            x -= random.Range(-side, side);
        }
        if (input.Pressed(InputButtons.Fire) && weapon.weaponType == WeaponInfo.SniperType) aiming = false;
        if (input.Released(InputButtons.Fire) && (weapon.totalAmmo != 0 || weapon.magazine != 0))
            y += (weapon.weaponKickBack + random.Range(-0.3f, 0.1f)) * kickback;
    }

    private void ApplyLimits()
    {
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var c = ptrCharacterControl;
        if (c != null && c.atWall) x = ClampAngle(x, xMinLimit + c.currentWallAngleY, xMaxLimit + c.currentWallAngleY);
    }

    /// <summary>Wraps far-out angles back by two turns, then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -WrapLimit) angle += WrapLimit;
        if (angle > WrapLimit) angle -= WrapLimit;
        return Math.Clamp(angle, min, max);
    }
}
