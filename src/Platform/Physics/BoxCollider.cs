/*
 * Keeps a local box and builds one library shape from it; an accepted setter value asks the world
 * for a rebuild, a refused one changes nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both local).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { if (AcceptSize(value, nameof(Center))) { _center = value; ShapeChanged(); } }
    }

    public Vector3 Size
    {
        get => _size;
        // The vector check refuses only non-finite values, so an edge of -2 gets this far and is
        // stored as 2.
        set { if (AcceptSize(value, nameof(Size))) { _size = Vector3.Abs(value); ShapeChanged(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        // A zero edge is built 0.001 thick, while Size still reads zero.
        var size = Vector3.Max(_size, new Vector3(1e-3f));
        into.Add(Place(new BoxShape(size.X, size.Y, size.Z), _center, toBody));
    }
}
