using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>The next-zone marker: where and how large the zone will be after the next shrink.</summary>
public sealed class SafeArea : Component
{
    public static SafeArea? Instance => Instances.Get<SafeArea>();

    public Transform? centerPoint;

    public Transform? edgePoint;

    public float SafeAreaRadius => centerPoint != null && edgePoint != null ? Vector3.Distance(centerPoint.Position, edgePoint.Position) : 0f;

    public float SafeAreaRadiusSqr => centerPoint != null && edgePoint != null ? Vector3.DistanceSquared(centerPoint.Position, edgePoint.Position) : 0f;

    protected override void Awake() => Host.Instances.Set(this);
}
