using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

public sealed partial class MouseOrbitImproved
{
    /// <summary>The radius of the sphere swept from the target towards the camera: the room the near plane needs.</summary>
    public const float ClearanceRadius = 0.25f;

    /// <summary>The camera stays at least this far from the target, however close the wall.</summary>
    public const float MinClearDistance = 0.2f;

    /// <summary>Rate (per second) at which the camera moves back out once the way is clear; closing in is immediate.</summary>
    public const float EaseOutRate = 6f;

    /// <summary>The cast passes through the character's own colliders at most this many times.</summary>
    private const int MaxOwnHits = 4;

    /// <summary>The distance the camera had free last frame (for tests and the state dump).</summary>
    public float clearDistance;

    /// <summary>
    /// In the aim view the camera sits at the short distance; otherwise a sphere swept from the target back
    /// along the view stops it in front of the first wall, roof or slope, so it never looks from inside one.
    /// </summary>
    private void UpdateDistance(Quaternion rotation)
    {
        var wanted = aiming ? distanceMin : distanceMax;
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        clearDistance = FreeDistance(target!.Position, back, wanted);
        if (clearDistance < wanted)
            wallHitPos = target.Position + back * clearDistance;
        tempDist = MathF.Min(wanted, clearDistance);
        // In at once (a wall must never be seen through), out smoothly (no jump when a pillar passes).
        distance = tempDist < distance ? tempDist : MathEx.Lerp(distance, tempDist, MathF.Min(1f, EaseOutRate * Time.DeltaTime));
    }

    /// <summary>How far the camera can sit from <paramref name="origin"/> along <paramref name="back"/>, up to <paramref name="wanted"/>.</summary>
    public float FreeDistance(Vector3 origin, Vector3 back, float wanted)
    {
        if (!(wanted > MinClearDistance)) return MathF.Max(wanted, 0f);
        var travelled = 0f;
        for (var i = 0; i < MaxOwnHits; i++)
        {
            var start = origin + back * travelled;
            if (!Host.Physics.SphereCast(start, ClearanceRadius, back, out var hit, wanted - travelled)) return wanted;
            if (!IsOwn(hit.Collider)) return Math.Clamp(travelled + hit.Distance, MinClearDistance, wanted);
            // The character's own capsule (or the car it drives) is not a wall: go on from just past it.
            travelled += hit.Distance + ClearanceRadius * 2f;
            if (travelled >= wanted) return wanted;
        }
        return wanted;
    }

    private bool IsOwn(Collider collider)
    {
        var own = objPlayer;
        if (own == null) return false;
        for (var t = collider.Transform; t != null; t = t.Parent)
            if (t == own) return true;
        var driven = ptrCharacterControl?.carCamPoint?.Root;
        return driven != null && collider.Transform.Root == driven;
    }
}
