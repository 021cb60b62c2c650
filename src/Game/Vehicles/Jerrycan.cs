using System.Collections;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>A fuel can; empty once poured into a car.</summary>
public sealed class Jerrycan : Component
{
    public bool hasGas = true;
}
