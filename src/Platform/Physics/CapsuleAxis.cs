using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>Which local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}
