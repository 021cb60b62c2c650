using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>What a solid part of a building or obstacle is; decides its tag, layer and look.</summary>
public enum SolidKind
{
    Wall,
    Floor,
    Stair,
    Roof,
    Foundation,
    Door,
    Glass,
    Obstacle,
    Ledge,
}
