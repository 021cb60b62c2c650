using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>Kinds of loot spawner; the values are the game's item kinds (weapon 0, prop 1, car 2).</summary>
public enum LootKind
{
    Weapon = 0,
    Prop = 1,
    Car = 2,
}
