using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Island;

/// <summary>A terrain chunk's meshes from the finest level down, and where it sits.</summary>
public sealed record TerrainChunkVisual(int X, int Z, Vector3 Origin, Mesh[] Levels);
