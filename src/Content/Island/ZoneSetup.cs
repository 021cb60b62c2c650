using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>The zone object's set-up: centre, rim distance at scale 1 and the initial scales.</summary>
public sealed record ZoneSetup(Vector3 Center, float RimRadius, float InitialScale, float MarkerScale, float WallHeight);
