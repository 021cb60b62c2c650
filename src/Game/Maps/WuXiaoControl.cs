using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Maps;

/// <summary>An effect object that follows the player far below.</summary>
public sealed class WuXiaoControl : Component
{
    /// <summary>Depth below the target set at creation.</summary>
    public const float DefaultHighOffset = 1050f;

    /// <summary>The scale the landing character gives it.</summary>
    public static readonly Vector3 LandedScale = new(0.3f, 0.3f, 2f);

    public static WuXiaoControl? Instance => Instances.Get<WuXiaoControl>();

    /// <summary>The followed object.</summary>
    public Transform? targetMove;

    /// <summary>Depth below the target.</summary>
    public float highOffset;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        highOffset = DefaultHighOffset;
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    protected override void LateUpdate()
    {
        if (targetMove == null) return;
        var p = targetMove.Position;
        Transform.Position = new Vector3(p.X, p.Y - highOffset, p.Z);
    }
}
