using Islefall.Game;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>
/// The safe zone: a large vertical trigger volume that shrinks by its local scale. Characters crossing its
/// rim arm or disarm their poison timer.
/// </summary>
public sealed class DuQuanTrigger : Component
{
    /// <summary>Seconds until the first poison tick after leaving the zone.</summary>
    public const float OutsideTimer = 1f;

    /// <summary>A timer value that never ticks: the character is inside.</summary>
    public const float InsideTimer = 100f;

    public static DuQuanTrigger? Instance => Instances.Get<DuQuanTrigger>();

    /// <summary>Centre of the zone, a child of the zone object (scene).</summary>
    public Transform? centerPoint;

    /// <summary>A point on the rim, a child of the zone object (scene).</summary>
    public Transform? edgePoint;

    /// <summary>Candidate centres of the online waves (scene).</summary>
    public Transform[] pos = Array.Empty<Transform>();

    /// <summary>Poison damage per tick of the current stage.</summary>
    public float damage = 1f;

    /// <summary>The zone's radius: it follows the zone object's scale, since both points are its children.</summary>
    public float duQuanRadius => centerPoint != null && edgePoint != null ? Vector3.Distance(centerPoint.Position, edgePoint.Position) : 0f;

    /// <summary>How far above a candidate the ground probes start.</summary>
    public const float ProbeHeight = 250f;

    protected override void Awake() => Host.Instances.Set(this);

    /// <summary>
    /// A random candidate of <see cref="pos"/> from <paramref name="index"/> to <paramref name="end"/> - 1 that stands on
    /// walkable ground with no excluded ground below it; the zone's own position when none does.
    /// </summary>
    public Vector3 RandomPos(int index, int end)
    {
        var candidates = new List<Vector3>();
        var physics = Host.Physics;
        for (var k = Math.Max(0, index); k < Math.Min(end, pos.Length); k++)
        {
            var from = pos[k].Position + new Vector3(0f, ProbeHeight, 0f);
            if (!physics.Raycast(from, -Vector3.UnitY, float.PositiveInfinity, LayerMask.Only(GameLayers.Walkable))) continue;
            if (physics.Raycast(from, -Vector3.UnitY, float.PositiveInfinity, LayerMask.Only(GameLayers.NoZoneGround))) continue;
            candidates.Add(pos[k].Position);
        }
        return candidates.Count == 0 ? Transform.Position : Host.Random.Pick(candidates);
    }

    protected override void OnTriggerEnter(Collider other) => Cross(other, InsideTimer);

    protected override void OnTriggerExit(Collider other) => Cross(other, OutsideTimer);

    private void Cross(Collider other, float timer)
    {
        if (other.SceneObject.Tag != GameTags.Player) return;
        // The character's poison rule lives with its health; a collider without one is no error.
        other.SceneObject.SendMessage(nameof(CharacterControl.SetPosionTimer), timer, damage);
    }
}
