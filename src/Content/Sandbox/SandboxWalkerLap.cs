/*
 * Heads for Points[_next] each frame, keeping its own fall speed and leaving collisions to
 * CharacterMover.
 */
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Sandbox;

/// <summary>Walks a capsule round a loop of points with gravity, over whatever lies between them.</summary>
internal sealed class SandboxWalkerLap : Component
{
    private const float WalkSpeed = 2.5f;
    private const float Gravity = 9.81f;
    private const float MaxFall = 15f;

    private int _next = 1;
    private float _fall;

    public List<Vector3> Points { get; } = new();

    protected override void Update()
    {
        var mover = GetComponent<CharacterMover>();
        if (mover == null || Points.Count < 2) return;
        var dt = Time.DeltaTime;
        var target = Points[_next];
        // Height is dropped, so a point counts as reached from above or below.
        var to = new Vector3(target.X - Transform.Position.X, 0f, target.Z - Transform.Position.Z);
        // Returning here also keeps a near-zero vector away from Normalize. With four points,
        // index 3 wraps to 0.
        if (to.Length() < 0.3f)
        {
            _next = (_next + 1) % Points.Count;
            return;
        }
        var walk = Vector3.Normalize(to) * WalkSpeed;
        // Falling is negative, so Max caps it at 15 m/s downward.
        _fall = MathF.Max(_fall - Gravity * dt, -MaxFall);
        mover.Move((walk + new Vector3(0f, _fall, 0f)) * dt);
        if (mover.IsGrounded) _fall = -1f;
        Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(to));
    }
}
