/*
 * Keeps a capsule's local measures and builds one library shape from them; setters store each
 * measure on its own, and BuildShapes reconciles radius, height and axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>A capsule <see cref="Height"/> tall (caps included) of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public Vector3 Center
    {
        get => _center;
        set { if (AcceptSize(value, nameof(Center))) { _center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (AcceptSize(value, nameof(Radius))) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, caps included; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set { if (AcceptSize(value, nameof(Height))) { _height = value; ShapeChanged(); } }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        var r = MathF.Max(_radius, 1e-3f);
        // The library wants the straight part without caps: height 2 and radius 0.5 give 1, and a
        // height under twice the radius gives 0, a sphere.
        var length = MathF.Max(_height - 2f * r, 0f);
        // The library's capsule runs along Y, so X and Z need a quarter turn.
        var turn = _axis switch
        {
            CapsuleAxis.X => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            CapsuleAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        // The leftmost matrix applies first: turn, centre, body. Place gets a zero centre because
        // it would shift before the turn, which would then swing the centre round.
        into.Add(Place(new CapsuleShape(r, length), Vector3.Zero, turn * Matrix4x4.CreateTranslation(_center) * toBody));
    }
}
