/*
 * Selects a building's roof shape, loot points per floor and sill height.
 */
using System.Numerics;

namespace Islefall.Content.Island;

public enum BuildingKind
{
    House,
    Apartment,
    Warehouse,
}
