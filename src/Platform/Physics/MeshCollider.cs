/*
 * Turns a triangle mesh into physics shapes: setting Mesh calls ShapeChanged, and BuildShapes
 * moves each triple of indexed vertices into body space, drops flat triangles and adds one
 * TriangleShape for each one left.
 */
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Islefall.Platform.Physics;

/// <summary>A fixed triangle mesh (buildings, rocks). Rays meet a triangle from its front, the side cross(b - a, c - a) points to.</summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;

    public CollisionMesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return;
        var triangles = new List<JTriangle>(_mesh.TriangleCount);
        var p = _mesh.Positions;
        var idx = _mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = Vector3.Transform(p[idx[i]], toBody);
            var b = Vector3.Transform(p[idx[i + 1]], toBody);
            var c = Vector3.Transform(p[idx[i + 2]], toBody);
            // The cross product's length is twice the area, so this drops triangles under about
            // 5e-7 square units. Measuring after the transform also catches those that a scale in
            // toBody has flattened.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // degenerate
            triangles.Add(new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (triangles.Count == 0) return;
        var mesh = new TriangleMesh(triangles);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
