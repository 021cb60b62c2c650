/*
 * Tells which plant or rock a PlantInstance or PlantBatchVisual holds.
 */
using System.Numerics;

namespace Islefall.Content.Island;

public enum PlantKind
{
    Pine,
    Broadleaf,
    Palm,
    Bush,
    Rock,
}
