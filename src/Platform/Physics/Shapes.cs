/*
 * Turns box, sphere, capsule and triangle mesh settings, all in local space, into collision
 * library shapes. Centre and dimension setters ask AcceptSize first, keep the old value when it
 * refuses, and otherwise store the new one and call ShapeChanged. BuildShapes later reads the
 * stored values and appends to the caller's list: the primitives add one shape through Place,
 * while a mesh transforms its own vertices and adds one shape per usable triangle. Lower limits on
 * dimensions are applied only in BuildShapes, so the properties still return what was stored.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Islefall.Platform;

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
        // The sign is dropped, so (-2, 1, 1) is stored and read back as (2, 1, 1).
        set { if (AcceptSize(value, nameof(Size))) { _size = Vector3.Abs(value); ShapeChanged(); } }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
    {
        // Each side is raised to at least 1e-3, so a flat size such as (4, 0, 4) still gives a box
        // with volume.
        var size = Vector3.Max(_size, new Vector3(1e-3f));
        into.Add(Place(new BoxShape(size.X, size.Y, size.Z), _center, toBody));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
        => into.Add(Place(new SphereShape(MathF.Max(_radius, 1e-3f)), _center, toBody));
}

/// <summary>Which local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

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
        // The library's capsule takes the straight part without its caps. The defaults give 2 - 2
        // * 0.5 = 1; a height of 0.8 with radius 0.5 would give -0.2, which becomes 0 and leaves a
        // sphere of radius 0.5.
        var length = MathF.Max(_height - 2f * r, 0f);
        // The library's capsule runs along Y, so X and Z need a quarter turn. Which way it turns
        // doesn't matter, as both ends are alike.
        var turn = _axis switch
        {
            CapsuleAxis.X => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            CapsuleAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        // Row vectors apply these matrices left to right: turn, offset, then toBody. With the
        // offset first, the X turn would carry a centre of (0, 1, 0) to (-1, 0, 0). The centre is
        // already in the matrix, hence the zero passed to Place.
        into.Add(Place(new CapsuleShape(r, length), Vector3.Zero, turn * Matrix4x4.CreateTranslation(_center) * toBody));
    }
}

/// <summary>Triangles for a <see cref="MeshCollider"/>: positions and index triples, in the object's local space.</summary>
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] positions, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triples.", nameof(indices));
        // The unsigned cast catches negative indices with the same comparison, since -1 becomes
        // 4294967295.
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("An index points past the positions.", nameof(indices));
        // The arrays are kept, not copied, so a later edit by their owner skips the checks above
        // and tells no collider to rebuild.
        Positions = positions;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The collision triangles of a render mesh.</summary>
    public static CollisionMesh From(Mesh mesh) => new(mesh.Positions, mesh.Indices);
}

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
            // The cross product's length is twice the area, so this skips triangles under about
            // 5e-7 square units. It is measured after toBody, so any scale in that matrix counts.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // degenerate
            triangles.Add(new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        if (triangles.Count == 0) return;
        var mesh = new TriangleMesh(triangles);
        // Each entry of the library mesh's Indices is a whole triangle, so i is a triangle number
        // here, and all the shapes share one mesh.
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
    }
}
