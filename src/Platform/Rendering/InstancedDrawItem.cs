using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>One instanced batch to draw: its mesh at the chosen level and its world pose.</summary>
public readonly record struct InstancedDrawItem(InstancedRenderer Batch, Mesh Mesh, Matrix4x4 World, float Distance);
