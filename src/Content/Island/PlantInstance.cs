using System.Numerics;
using Islefall.Content.Models;

namespace Islefall.Content.Island;

/// <summary>One tree, bush or rock standing on the terrain.</summary>
public readonly record struct PlantInstance(Vector3 Position, float Yaw, float Scale, PlantKind Kind, byte Shade);
