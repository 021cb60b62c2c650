using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Graphics.World;

/// <summary>
/// A prop that gives way to the first real knock (a vehicle, a thrown body): a high hedge is swapped for its
/// broken copy, anything else gets a body and tumbles. A brush slower than <see cref="BreakSpeed"/> is ignored.
/// </summary>
public sealed class collidePhysics : Component
{
    /// <summary>Relative speed, units a second, a collision must exceed.</summary>
    public const float BreakSpeed = 1f;

    public bool collided;
    public Transform? myTransf;
    public bool thisIsHedgeHigh;
    public Template? HedgeHighpBrokPref;

    protected override void Start() => myTransf = Transform;

    protected override void OnCollisionEnter(Collision collision) => Knock(collision);

    private void Knock(Collision collision)
    {
        if (collided || !(collision.RelativeVelocity.Length() > BreakSpeed)) return;
        collided = true;
        var t = myTransf ?? Transform;
        if (thisIsHedgeHigh)
        {
            if (HedgeHighpBrokPref != null) Host.Instantiate(HedgeHighpBrokPref, t.Position, t.Rotation);
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (GetComponent<RigidBody>() == null) SceneObject.AddComponent<RigidBody>();
    }
}
