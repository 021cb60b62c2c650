using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>A camera pose for looking at the island.</summary>
public readonly record struct Viewpoint(string Name, Vector3 Position, Quaternion Rotation);
