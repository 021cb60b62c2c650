using System.Collections;
using System.Numerics;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Weapons;

/// <summary>
/// The rocket: launched from the muzzle toward the shot's target, it explodes on the first solid contact or
/// ten seconds after launch. The shooter's own body and trigger volumes do not set it off.
/// </summary>
public sealed partial class RPGBullet : Component
{
    public const float LaunchForce = 1500f;
    public const float MaxFlight = 10f;

    /// <summary>The damage of the online blast.</summary>
    public const float BlastDamage = 10000f;

    /// <summary>The networked rocket's resource path (content registers it with its online blast).</summary>
    public const string NetPath = "Weapons/RPGBullet";

    public Template? explosionFX;
    public Template? explosionFXOffline;
    public RigidBody? _Rigidbody;

    /// <summary>The shooter's view id.</summary>
    public int ownerName;

    /// <summary>The shooter's root, whose colliders the rocket passes through.</summary>
    public SceneObject? ownerObject;

    public bool exploded;

    protected override void Awake() => _Rigidbody = GetComponent<RigidBody>();

    /// <summary>Launches the rocket toward <paramref name="target"/>; in a room every copy through the rocket's view.</summary>
    public void Init(int viewID, Vector3 target)
    {
        if (RoomView is { } view) RPCSender.CallRPC(view, nameof(NetInitBullet), RpcTarget.All, viewID, target);
        else NetInitBullet(viewID, target);
    }

    [RPC]
    public void NetInitBullet(int owner, Vector3 target)
    {
        if (!FromOwner(target) || _launched) return;
        _launched = true;
        ownerName = owner;
        var d = target - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        _Rigidbody ??= GetComponent<RigidBody>();
        if (_Rigidbody != null)
        {
            _Rigidbody.Constraints |= BodyConstraints.FreezeRotation;
            _Rigidbody.AddForce(Transform.Forward * LaunchForce);
        }
        StartRoutine(DestroyThisThing());
    }

    public IEnumerator DestroyThisThing()
    {
        yield return Wait.Seconds(MaxFlight);
        CreateExplosion();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger) return;
        if (ownerObject != null && other.Transform.Root == ownerObject.Transform.Root) return;
        CreateExplosion();
    }

    /// <summary>
    /// Offline the blast at the rocket's position and the rocket is gone. In a room the owner's copy makes the
    /// damaging blast and removes the rocket for everyone; another copy shows the blast's sight and sound only.
    /// </summary>
    public void CreateExplosion()
    {
        if (exploded) return;
        exploded = true;
        if (RoomView is { } view)
        {
            ExplodeInRoom(view);
            return;
        }
        var fx = explosionFXOffline ?? explosionFX;
        if (fx != null) Host.Instantiate(fx, Transform.Position, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }
}
