/*
 * Collects triangles in parallel lists and turns them into a Mesh on Build. Boxes, prisms, spheres
 * and appended meshes all reduce to Triangle, which applies the current Transform and computes the
 * face normal. Set Transform before adding a shape, because points already stored are not moved by
 * a later change. The shape methods return the builder, so calls can be chained.
 */
using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Builds flat-shaded, vertex-coloured meshes from simple solids: each face gets its own vertices and normal,
/// which gives the faceted low-poly look.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    /// <summary>
    /// Triangle adds three entries to each of the four lists, so they stay equal in length and pass
    /// the checks in Mesh's constructor.
    /// </summary>
    private readonly List<int> _indices = new();

    /// <summary>Applied to every point added; lets a part be placed inside a larger model.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _positions.Count;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        // Taken from the transformed corners, so the normal stays perpendicular to the face even
        // under uneven scaling.
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable direction, and normalising a zero vector
        // would give NaN, so it gets straight up.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
        return this;
    }

    /// <summary>A quad a-b-c-d; its front is the side the normal cross(b - a, c - a) points to.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        // Both halves keep the a-b-c-d winding and share the diagonal a-c, so a flat convex quad
        // faces one way; it costs six vertices.
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        return this;
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color, color);

    /// <summary>A box with its own colours for the top, the sides and the bottom.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color top, Color sides, Color bottom)
    {
        var h = size * 0.5f;
        // Turns corner signs into a point: with size (4, 2, 2), P(1, 1, -1) is the centre plus (2,
        // 1, -1).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), bottom);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), sides);
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), sides);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides);
        return this;
    }

    /// <summary>A prism with <paramref name="sides"/> faces standing on <paramref name="baseCenter"/>; a top radius of 0 makes a cone.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, Color? capColor = null)
    {
        sides = Math.Max(3, sides);
        var cap = capColor ?? color;
        var top = baseCenter + new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            // The last side ends at a full turn, closing the ring: with 6 sides the angles step by
            // 60 degrees.
            var a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            // A cone's side is a single triangle, since t0 and t1 would both fall on the apex and
            // leave half of a quad without area.
            if (topRadius > 0f) Quad(b0, b1, t1, t0, color);
            else Triangle(b0, b1, top, color);
            // b1 comes before b0 so that the bottom cap faces down for a positive height, while
            // the top cap runs t0 to t1 and faces up.
            Triangle(baseCenter, b1, b0, cap);
            if (topRadius > 0f) Triangle(top, t0, t1, cap);
        }
        return this;
    }

    /// <summary>A low-poly sphere (an icosahedron subdivided <paramref name="detail"/> times).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int detail, Color color)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        // Each pass splits every face into four, so the 20 faces become 80 at detail 1 and 320 at
        // detail 2.
        for (var d = 0; d < detail; d++)
        {
            var next = new List<(int, int, int)>();
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring faces walk their shared edge in opposite directions; ordering the
                // pair lets both find the same midpoint.
                var key = a < b ? (a, b) : (b, a);
                if (cache.TryGetValue(key, out var m)) return m;
                // Normalising pushes the midpoint out to the unit sphere; left on the flat edge,
                // it would add triangles without adding roundness.
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                return cache[key] = v.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                var ab = Mid(a, b);
                var bc = Mid(b, c);
                var ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like the parent so they
                // keep facing outwards.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, b, c) in faces) Triangle(center + v[a] * radius, center + v[b] * radius, center + v[c] * radius, color);
        return this;
    }

    /// <summary>Adds another builder's triangles.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 placement)
    {
        var saved = Transform;
        // System.Numerics applies the left matrix first, so points go through the placement and
        // then the builder's own transform, which is put back afterwards.
        Transform = placement * saved;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
            Triangle(mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]], mesh.Colors[mesh.Indices[i]]);
        Transform = saved;
        return this;
    }

    /// <summary>
    /// The arrays are copies, so adding more triangles later leaves a built mesh unchanged.
    /// </summary>
    public Mesh Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());
}
