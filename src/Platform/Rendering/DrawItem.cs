using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>One mesh to draw with its renderer's material at a world pose.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 World, float Distance);
