using System.Numerics;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>A damped spring on three angles (degrees) that returns to its target.</summary>
public sealed class SpringEulerAngle
{
    public Vector3 value;
    public Vector3 dampValue;
    public float damp;
    public float frequence;

    public SpringEulerAngle(float damp, float frequence)
    {
        this.damp = damp;
        this.frequence = frequence;
    }

    /// <summary>One step of <paramref name="dt"/> seconds toward <paramref name="target"/>.</summary>
    public void Update(float dt, Vector3 target)
    {
        value -= dampValue * dt * frequence;
        var goal = value - target;
        var t = damp * dt;
        dampValue = new Vector3(MathEx.LerpAngle(dampValue.X, goal.X, t), MathEx.LerpAngle(dampValue.Y, goal.Y, t), MathEx.LerpAngle(dampValue.Z, goal.Z, t));
    }

    public void Clear()
    {
        value = Vector3.Zero;
        dampValue = Vector3.Zero;
    }
}

/// <summary>A kick on each press of "Fire" that a spring settles again, applied to its object's rotation.</summary>
public sealed class Recoil : Component
{
    public SpringEulerAngle? recoilTarget;
    public float damp = 20f;
    public float frequence = 15f;

    protected override void Awake() => recoilTarget = new SpringEulerAngle(damp, frequence);

    protected override void Update()
    {
        if (recoilTarget == null || !Host.Input.Pressed(InputButtons.Fire)) return;
        recoilTarget.value = new Vector3(Host.Random.Range(-20, -1), Host.Random.Range(-3, 2), 0f);
    }

    protected override void FixedUpdate()
    {
        if (recoilTarget == null) return;
        recoilTarget.Update(Time.DeltaTime, Vector3.Zero);
        var kick = MathEx.Euler(recoilTarget.value.X, recoilTarget.value.Y, recoilTarget.value.Z);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, kick, 0.75f));
    }
}

/// <summary>Turns an upper-body bone toward what the camera aims at while the player's rifle is raised.</summary>
public sealed class lookAt : Component
{
    /// <summary>Seconds to wait at a wall before the bone follows the aim.</summary>
    public const float WallDelay = 0.4f;

    public const float AimDistance = 10f;

    public Transform? boneToRotate;
    public float OffsetX, OffsetY, OffsetZ;
    public SceneObject? objPlayer;
    public CharacterControl? ptrCharContrlScript;
    public bool canAim;

    private Routine? _aim;

    protected override void Start()
    {
        objPlayer = SceneObject.FindWithTag(CharacterNames.PlayerTag);
        ptrCharContrlScript = objPlayer?.GetComponent<CharacterControl>();
    }

    protected override void LateUpdate()
    {
        var c = ptrCharContrlScript;
        if (c == null || !c.rifleAiming)
        {
            canAim = false;
            return;
        }
        if (!canAim && (_aim == null || !_aim.IsRunning)) _aim = StartRoutine(Aim(c.atWall));
        if (!canAim || boneToRotate == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var point = cam.Transform.Position + cam.Transform.Forward * AimDistance;
        var d = point - boneToRotate.Position;
        if (d.LengthSquared() < 1e-8f) return;
        boneToRotate.Rotation = MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        var q = boneToRotate.Rotation;
        boneToRotate.Rotation *= MathEx.Euler(q.X + OffsetX, q.Y + OffsetY, q.Z + OffsetZ);
    }

    private System.Collections.IEnumerator Aim(bool atWall)
    {
        if (atWall) yield return Wait.Seconds(WallDelay);
        canAim = true;
    }
}
