using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours, built by code. Vertices are not shared between faces
/// where flat shading is wanted. Backends upload a mesh once and again whenever its version changes.
/// </summary>
public sealed class Mesh
{
    private static int s_nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length) throw new ArgumentException("Every vertex needs a normal and a colour.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in triangles.");
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }

    /// <summary>Process-unique; keys the backend's upload cache.</summary>
    public int Id { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    /// <summary>Optional texture coordinates, one per vertex.</summary>
    public Vector2[]? UVs { get; init; }

    public Bounds Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public int VertexCount => Positions.Length;
}
