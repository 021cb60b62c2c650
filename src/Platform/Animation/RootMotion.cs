using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>Root velocity gathered while evaluating.</summary>
internal struct RootMotion
{
    public Vector3 Velocity;
    public float TurnSpeed;
}
