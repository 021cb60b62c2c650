using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>The plants of one kind in one cell: instance poses relative to <see cref="Origin"/>, drawn in one call.</summary>
public sealed record PlantBatchVisual(Vector3 Origin, PlantKind Kind, Matrix4x4[] Instances, Color Tint);
