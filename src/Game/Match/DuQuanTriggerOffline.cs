using Islefall.Game.Character;
using Islefall.Game.Legacy;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>
/// The zone's rule for the older offline player: entering the zone ends the poison, leaving it starts the
/// poison at this zone's damage per tick.
/// </summary>
public sealed class DuQuanTriggerOffline : Component
{
    public const float DefaultDamage = 1f;

    public static DuQuanTriggerOffline? Instance => Instances.Get<DuQuanTriggerOffline>();

    /// <summary>Poison per tick outside the zone; the match controllers never change it.</summary>
    public float damage = DefaultDamage;

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy() => Host.Instances.Clear(this);

    protected override void OnTriggerEnter(Collider other) => Cross(other, outside: false);

    protected override void OnTriggerExit(Collider other) => Cross(other, outside: true);

    private void Cross(Collider other, bool outside)
    {
        if (other.SceneObject.Tag != GameTags.Player) return;
        var player = PlayerMoveControlOffline.Instance;
        if (player == null || other.SceneObject != player.SceneObject) return;
        player.SetPoison(outside, damage);
    }
}
