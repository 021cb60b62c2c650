using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A zone centre the match controllers choose from, with the area it lies in.</summary>
public readonly record struct ZoneCentrePoint(Vector3 Position, int AreaId);
