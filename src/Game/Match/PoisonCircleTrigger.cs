using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>Marks the poison circle's collider; it has no behaviour.</summary>
public sealed class PoisonCircleTrigger : Component
{
}
