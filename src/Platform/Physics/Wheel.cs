using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Physics;

/// <summary>
/// A ray-cast wheel on a child of a <see cref="RigidBody"/>: a spring and damper hold the body up, side grip stops
/// it sliding sideways, and the wheel spins with the ground speed. The object's position is the top of the
/// suspension; the wheel hangs below it by up to <see cref="SuspensionDistance"/>. Drive comes from forces on the
/// body, so there is no motor or brake.
/// </summary>
public sealed class Wheel : Component
{
    private RigidBody? _body;
    private float _spin;
    private float _compression;
    private Vector3 _hitPoint;
    private Vector3 _hitNormal;
    private float _hitDistance;
    private float _steer;

    public float Radius { get; set; } = 0.4f;

    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring stiffness, newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35_000f;

    /// <summary>Damping, newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4_500f;

    /// <summary>The share of sideways slip removed per step, 0 to 1.</summary>
    public float SideGrip { get; set; } = 0.9f;

    /// <summary>Sideways force at most this many times the wheel's load.</summary>
    public float GripLimit { get; set; } = 1.5f;

    /// <summary>Forward speed lost to rolling, per second (a small share).</summary>
    public float RollingResistance { get; set; } = 0.05f;

    /// <summary>Degrees about the body's up axis; positive turns toward +x.</summary>
    public float SteerAngle
    {
        get => _steer;
        set
        {
            if (float.IsFinite(value)) _steer = value;
            else SceneObject.Host.Log.WarnOnce(PhysicsWorld.BadInputKey + "steer", $"Wheel refused a non-finite steer angle on '{Name}'.");
        }
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float Rpm { get; private set; }

    /// <summary>Compression from 0 (hanging free) to 1 (fully in).</summary>
    public float Compression => _compression;

    public Vector3 GroundPoint => _hitPoint;

    public Vector3 GroundNormal => _hitNormal;

    /// <summary>The wheel's centre and rotation in the world; the rotation includes steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = _body != null ? Vector3.Transform(Vector3.UnitY, _body.Rotation) : Transform.Up;
        var bodyRotation = _body?.Rotation ?? Transform.Rotation;
        var hang = IsGrounded ? _hitDistance - Radius : SuspensionDistance;
        position = Transform.Position - up * hang;
        rotation = bodyRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        rotation = Quaternion.Normalize(rotation);
    }

    internal override void EngineEnable()
    {
        Host.Physics.AddWheel(this);
        _body = null;
    }

    internal override void EngineDisable()
    {
        Host.Physics.RemoveWheel(this);
        _body = null;
        IsGrounded = false;
    }

    /// <summary>The body this wheel carries, found once among its parents.</summary>
    internal RigidBody? Body => _body is { Jbody: not null } ? _body : null;

    internal RigidBody? ResolveBody()
    {
        if (_body == null || _body.IsDestroyed) _body = GetComponentInParent<RigidBody>();
        return Body;
    }

    /// <summary>Before the world steps: suspension, grip and rolling resistance as forces on the body.</summary>
    internal void PreStep(float dt, int wheels)
    {
        var body = Body;
        // A parked (kinematic) body keeps its wheels where they last stood.
        if (body is { IsKinematic: true }) return;
        IsGrounded = false;
        _compression = 0f;
        if (body == null) return;
        var world = Host.Physics;
        var rotation = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var mount = Transform.Position;
        var reach = SuspensionDistance + Radius;
        if (!world.RaycastInternal(mount, -up, out var hit, reach, LayerMask.All, false, body.Jbody)) return;
        IsGrounded = true;
        _hitPoint = hit.Point;
        _hitNormal = hit.Normal;
        _hitDistance = hit.Distance;
        var travel = MathF.Max(SuspensionDistance, 1e-3f);
        _compression = Math.Clamp((reach - hit.Distance) / travel, 0f, 1f);
        var pointVelocity = body.GetPointVelocity(mount);
        var closing = -Vector3.Dot(pointVelocity, up);
        var load = MathF.Max(Spring * _compression * travel + Damper * closing, 0f);
        body.AddForceAtPosition(up * load, mount);

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation * steer);
        var side = Vector3.Transform(Vector3.UnitX, rotation * steer);
        // Grip works in the ground plane.
        forward = Vector3.Normalize(forward - hit.Normal * Vector3.Dot(forward, hit.Normal));
        side = Vector3.Normalize(side - hit.Normal * Vector3.Dot(side, hit.Normal));
        var share = body.Mass / Math.Max(wheels, 1);
        var slip = Vector3.Dot(pointVelocity, side);
        var grip = -slip * Math.Clamp(SideGrip, 0f, 1f) * share / dt;
        var limit = GripLimit * MathF.Max(load, share * 9.81f * 0.25f);
        grip = Math.Clamp(grip, -limit, limit);
        var roll = Vector3.Dot(pointVelocity, forward);
        var resist = -roll * RollingResistance * share;
        // Grip acts at the height of the body's centre: applied at the tyre it would rock the body and feed
        // its own slip back in.
        var level = hit.Point + up * Vector3.Dot(body.Position - hit.Point, up);
        body.AddForceAtPosition(side * grip + forward * resist, level);
    }

    /// <summary>After the world steps: spin with the ground speed.</summary>
    internal void PostStep(float dt)
    {
        var body = _body;
        if (body?.Jbody == null) { Rpm = 0f; return; }
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steer * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation * steer);
        var speed = IsGrounded ? Vector3.Dot(body.GetPointVelocity(Transform.Position), forward) : Rpm / 60f * 2f * MathF.PI * Radius;
        var r = MathF.Max(Radius, 1e-3f);
        _spin = (_spin + speed / r * dt) % (2f * MathF.PI);
        Rpm = speed / (2f * MathF.PI * r) * 60f;
    }
}
