/*
 * Holds the small components that bring a physics test scene to life: a car driver, a wheel
 * follower, a lap walker and a trigger painter. Each works alone on its own object and finds its
 * body, mover or renderer there, doing nothing if it is missing. Whoever builds the scene must
 * fill Steered, Wheel and Points, since they start out empty.
 */
using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>Drives the sandbox car from the move axes: throttle is an acceleration along its heading.</summary>
internal sealed class SandboxCarDriver : Component
{
    private const float Acceleration = 6f;
    private const float MaxSteer = 28f;

    public List<Wheel> Steered { get; } = new();

    protected override void FixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        var throttle = Host.Input.Axis(InputAxes.Vertical);
        var steer = Host.Input.Axis(InputAxes.Horizontal);
        // Set before the throttle is checked, so the wheels also turn at a standstill; a steer
        // value of -0.5 gives -14 degrees.
        foreach (var w in Steered) w.SteerAngle = steer * MaxSteer;
        // ForceMode.Acceleration ignores mass, so full throttle adds 6 m/s² to a car of any
        // weight.
        if (throttle != 0f && Steered.Count > 0 && Steered[0].IsGrounded)
            body.AddForce(Transform.Forward * throttle * Acceleration, ForceMode.Acceleration);
    }
}

/// <summary>Puts a wheel's mesh where its wheel is, spin and steering included.</summary>
internal sealed class SandboxWheelVisual : Component
{
    public Wheel? Wheel { get; set; }

    protected override void LateUpdate()
    {
        // The visual can outlive its wheel, so the wheel is checked before its pose is read.
        if (Wheel == null || !SceneObject.Exists(Wheel)) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}

/// <summary>Walks a capsule round a loop of points with gravity, over whatever lies between them.</summary>
internal sealed class SandboxWalkerLap : Component
{
    private const float WalkSpeed = 2.5f;
    private const float Gravity = 9.81f;
    private const float MaxFall = 15f;

    /// <summary>
    /// Starts at 1 because the walker is expected to stand on point 0 already.
    /// </summary>
    private int _next = 1;
    private float _fall;

    public List<Vector3> Points { get; } = new();

    protected override void Update()
    {
        var mover = GetComponent<CharacterMover>();
        if (mover == null || Points.Count < 2) return;
        var dt = Time.DeltaTime;
        var target = Points[_next];
        var to = new Vector3(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
        if (to.Length() < 0.3f)
        {
            _next = (_next + 1) % Points.Count;
            return;
        }
        var walk = Vector3.Normalize(to) * WalkSpeed;
        _fall = MathF.Max(_fall - Gravity * dt, -MaxFall);
        mover.Move((walk + new Vector3(0f, _fall, 0f)) * dt);
        // A small downward speed instead of zero keeps pressing the capsule onto the ground, which
        // helps it stay in contact going down steps.
        if (mover.IsGrounded) _fall = -1f;
        Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(to));
    }
}

/// <summary>Tints the trigger volume green while anything is inside it, white otherwise.</summary>
internal sealed class SandboxZonePaint : Component
{
    private static readonly Color Empty = new(255, 255, 255, 90);
    private static readonly Color Occupied = new(40, 220, 80, 140);

    /// <summary>
    /// A count rather than a flag: with two colliders inside, one leaving must not turn the zone
    /// white.
    /// </summary>
    private int _inside;

    public int Inside => _inside;

    protected override void Start() => Paint();

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        Paint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        _inside = Math.Max(0, _inside - 1);
        Paint();
    }

    private void Paint()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Material.Tint = _inside > 0 ? Occupied : Empty;
    }
}
