using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>Joins meshes, each placed by its own transform, into one mesh in a common frame.</summary>
public static class MeshMerger
{
    /// <summary>
    /// One mesh holding every vertex and triangle of <paramref name="parts"/>, in the order given; each part's
    /// positions go through its transform and its normals through the transform's inverse transpose. Texture
    /// coordinates are kept when every part has them.
    /// </summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform)> parts)
    {
        var vertices = 0;
        var indices = 0;
        var uvs = parts.Count > 0;
        foreach (var (mesh, _) in parts)
        {
            vertices += mesh.VertexCount;
            indices += mesh.Indices.Length;
            uvs &= mesh.UVs != null;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var tris = new int[indices];
        var uv = uvs ? new Vector2[vertices] : null;
        var v = 0;
        var t = 0;
        foreach (var (mesh, m) in parts)
        {
            var normal = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normal);
                normals[v + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : mesh.Normals[i];
                colors[v + i] = mesh.Colors[i];
                if (uv != null) uv[v + i] = mesh.UVs![i];
            }
            for (var i = 0; i < mesh.Indices.Length; i++) tris[t + i] = mesh.Indices[i] + v;
            // A mirroring transform turns the faces inside out: wind them back.
            if (m.GetDeterminant() < 0)
                for (var i = 0; i < mesh.Indices.Length; i += 3) (tris[t + i + 1], tris[t + i + 2]) = (tris[t + i + 2], tris[t + i + 1]);
            v += mesh.VertexCount;
            t += mesh.Indices.Length;
        }
        return new Mesh(name, positions, normals, colors, tris) { UVs = uv };
    }
}
