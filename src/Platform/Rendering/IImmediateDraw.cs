using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>Draws a mesh at once, into the camera pass being drawn (measurements, debug shapes).</summary>
public interface IImmediateDraw
{
    /// <summary>Makes <paramref name="material"/> current for the draws that follow (its first pass).</summary>
    void SetPass(Material material);

    void DrawMesh(Mesh mesh, Matrix4x4 world);
}
