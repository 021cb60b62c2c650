using System.Numerics;
using Islefall.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Islefall.Platform.Physics;

/// <summary>Triangles for a <see cref="MeshCollider"/>: positions and index triples, in the object's local space.</summary>
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] positions, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triples.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("An index points past the positions.", nameof(indices));
        Positions = positions;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The collision triangles of a render mesh.</summary>
    public static CollisionMesh From(Mesh mesh) => new(mesh.Positions, mesh.Indices);
}
