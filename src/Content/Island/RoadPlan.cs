using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A road: a polyline on the ground and its width.</summary>
public sealed record RoadPlan(IReadOnlyList<Vector3> Points, float Width, bool IsStreet);
