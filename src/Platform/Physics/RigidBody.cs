using System.Numerics;
using Islefall.Platform.SceneGraph;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Islefall.Platform.Physics;

/// <summary>
/// Puts its object under simulation: the colliders on the object and its children become one body. Writing
/// the object's transform teleports the body; a kinematic body follows its transform and pushes dynamic ones.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private BodyConstraints _constraints;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;

    // Forces gathered until the next step, which turns them into velocity over its length.
    private Vector3 _force;
    private Vector3 _torque;

    internal JBody? Jbody;
    internal PhysicsWorld? World;

    /// <summary>The transform version this body last wrote or read; any other means game code moved it.</summary>
    internal int SyncedVersion = -1;

    /// <summary>The velocity as the last step began, for collision reports.</summary>
    internal Vector3 VelocityBeforeStep;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!Accept(value > 0f && float.IsFinite(value), nameof(Mass), value)) return;
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second, roughly.</summary>
    public float Drag
    {
        get => _drag;
        set { if (Accept(value >= 0f && float.IsFinite(value), nameof(Drag), value)) { _drag = value; ApplyDamping(); } }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { if (Accept(value >= 0f && float.IsFinite(value), nameof(AngularDrag), value)) { _angularDrag = value; ApplyDamping(); } }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Jbody != null) Jbody.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body moves only by its transform and is not pushed by anything.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.RefreshMotion(this);
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; World?.RefreshMotion(this); }
    }

    public Vector3 Velocity
    {
        get => Jbody?.Velocity.ToV() ?? _pendingVelocity;
        set
        {
            if (!AcceptVector(value, nameof(Velocity))) return;
            if (Jbody == null) { _pendingVelocity = value; return; }
            if (_isKinematic) return;
            Jbody.Velocity = Mask(value, linear: true).ToJ();
            Jbody.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Jbody?.AngularVelocity.ToV() ?? _pendingAngular;
        set
        {
            if (!AcceptVector(value, nameof(AngularVelocity))) return;
            if (Jbody == null) { _pendingAngular = value; return; }
            if (_isKinematic) return;
            Jbody.AngularVelocity = Mask(value, linear: false).ToJ();
            Jbody.SetActivationState(true);
        }
    }

    /// <summary>The body's pose as the simulation has it.</summary>
    public Vector3 Position => Jbody?.Position.ToV() ?? Transform.Position;

    public Quaternion Rotation => Jbody?.Orientation.ToQ() ?? Transform.Rotation;

    public bool IsSleeping => Jbody is { IsActive: false };

    public void WakeUp() => Jbody?.SetActivationState(true);

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptVector(force, "force") || Jbody == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Jbody.Velocity += Mask(force / _mass, linear: true).ToJ(); break;
            case ForceMode.VelocityChange: Jbody.Velocity += Mask(force, linear: true).ToJ(); break;
        }
        Jbody.SetActivationState(true);
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptVector(force, "force") || !AcceptVector(worldPoint, "force point") || Jbody == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _torque += Vector3.Cross(worldPoint - Position, force);
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                _torque += Vector3.Cross(worldPoint - Position, force * _mass);
                break;
            case ForceMode.Impulse: AddImpulseAt(force, worldPoint); break;
            case ForceMode.VelocityChange: AddImpulseAt(force * _mass, worldPoint); break;
        }
        Jbody.SetActivationState(true);
    }

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptVector(torque, "torque") || Jbody == null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _torque += torque * _mass;
                break;
            default:
                // An angular impulse: the world inverse inertia turns it into a change of spin.
                var inverse = InverseInertiaWorld();
                var dw = Vector3.Transform(torque, inverse);
                if (mode == ForceMode.VelocityChange) dw = torque;
                Jbody.AngularVelocity += Mask(dw, linear: false).ToJ();
                break;
        }
        Jbody.SetActivationState(true);
    }

    /// <summary>A torque about the body's own axes (bank, yaw and pitch).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Turns the forces gathered since the last step into velocity over this step, then clears them.</summary>
    internal void ApplyForces(float dt)
    {
        if (Jbody == null || (_force == Vector3.Zero && _torque == Vector3.Zero)) return;
        if (!_isKinematic)
        {
            Jbody.Velocity += Mask(_force * (dt / _mass), linear: true).ToJ();
            Jbody.AngularVelocity += Mask(Vector3.Transform(_torque * dt, InverseInertiaWorld()), linear: false).ToJ();
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    private void AddImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        Jbody!.Velocity += Mask(impulse / _mass, linear: true).ToJ();
        var dw = Vector3.Transform(Vector3.Cross(worldPoint - Position, impulse), InverseInertiaWorld());
        Jbody.AngularVelocity += Mask(dw, linear: false).ToJ();
    }

    /// <summary>Zeroes the parts of a velocity about frozen world axes.</summary>
    private Vector3 Mask(Vector3 v, bool linear)
    {
        if (_constraints == BodyConstraints.None) return v;
        var c = (int)_constraints >> (linear ? 0 : 3);
        if ((c & 1) != 0) v.X = 0f;
        if ((c & 2) != 0) v.Y = 0f;
        if ((c & 4) != 0) v.Z = 0f;
        return v;
    }

    private Matrix4x4 InverseInertiaWorld()
    {
        if (Jbody == null) return Matrix4x4.Identity;
        var local = Jbody.InverseInertia;
        var r = Matrix4x4.CreateFromQuaternion(Rotation);
        var m = new Matrix4x4(local.M11, local.M21, local.M31, 0, local.M12, local.M22, local.M32, 0, local.M13, local.M23, local.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Transpose(r) * m * r;
    }

    internal override void EngineEnable()
    {
        World = Host.Physics;
        World.AddBody(this);
        if (Jbody != null && !_isKinematic)
        {
            if (_pendingVelocity != Vector3.Zero) Jbody.Velocity = _pendingVelocity.ToJ();
            if (_pendingAngular != Vector3.Zero) Jbody.AngularVelocity = _pendingAngular.ToJ();
        }
        _pendingVelocity = _pendingAngular = Vector3.Zero;
    }

    internal override void EngineDisable() => World?.RemoveBody(this);

    /// <summary>Sets the library's per-step damping from the per-second drag values.</summary>
    internal void ApplyDamping()
    {
        if (Jbody == null) return;
        var dt = Host.Time.FixedDeltaTime;
        static float PerStep(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
        Jbody.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));
    }

    internal MotionAxes AllowedAxes()
    {
        var axes = MotionAxes.All;
        if ((_constraints & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private bool AcceptVector(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Host.Log.WarnOnce(PhysicsWorld.BadInputKey + what, $"RigidBody refused a non-finite {what} ({v}) on '{Name}'.");
        return false;
    }

    private bool Accept(bool ok, string what, float value)
    {
        if (!ok) Host.Log.WarnOnce(PhysicsWorld.BadInputKey + what, $"RigidBody refused a bad {what} ({value}) on '{Name}'.");
        return ok;
    }
}
