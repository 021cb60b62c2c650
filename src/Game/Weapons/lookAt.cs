/*
 * Start looks up the player once, and LateUpdate then turns the bone each frame while that
 * character's rifleAiming holds. The Aim routine opens the canAim gate, after a delay at a wall,
 * and lowering the rifle closes it again.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Weapons;

/// <summary>Turns an upper-body bone toward what the camera aims at while the player's rifle is raised.</summary>
public sealed class lookAt : Component
{
    /// <summary>Seconds to wait at a wall before the bone follows the aim.</summary>
    public const float WallDelay = 0.4f;

    /// <summary>
    /// Distance of the aim point along the camera's forward line; it is fixed, with no ray cast to
    /// what is really there.
    /// </summary>
    public const float AimDistance = 10f;

    public Transform? boneToRotate;
    public float OffsetX, OffsetY, OffsetZ;
    public SceneObject? objPlayer;
    public CharacterControl? ptrCharContrlScript;
    public bool canAim;

    private Routine? _aim;

    protected override void Start()
    {
        objPlayer = SceneObject.FindWithTag(GameTags.Player);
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
        // One routine runs at a time, and atWall is read when it starts, so leaving the wall does
        // not shorten the wait.
        if (!canAim && (_aim == null || !_aim.IsRunning)) _aim = StartRoutine(Aim(c.atWall));
        if (!canAim || boneToRotate == null) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var point = cam.Transform.Position + cam.Transform.Forward * AimDistance;
        var d = point - boneToRotate.Position;
        // A bone on the aim point has no direction, and normalising a zero vector would give NaN.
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
