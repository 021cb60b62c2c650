using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>Marks a car's collision body.</summary>
public sealed class CarCollision : Component
{
}
