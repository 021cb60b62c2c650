using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>The chain follows the rear suspension: twice the rear wheel's height.</summary>
public sealed class Chain : Component
{
    public Transform? rearWheel;
    public Transform? chain;

    /// <summary>Last rear-wheel height offset.</summary>
    public float Ypos;

    protected override void FixedUpdate()
    {
        if (rearWheel == null || chain == null) return;
        Ypos = rearWheel.LocalPosition.Y;
        var p = chain.LocalPosition;
        chain.LocalPosition = new Vector3(p.X, 2f * Ypos, p.Z);
    }
}
