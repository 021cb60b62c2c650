namespace Islefall.Platform.Rendering;

/// <summary>One level of a <see cref="LodGroup"/>: the mesh drawn while the camera is nearer than <see cref="MaxDistance"/>.
/// A null mesh draws nothing at that range.</summary>
public readonly record struct LodLevel(Mesh? Mesh, float MaxDistance);
