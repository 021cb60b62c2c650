using System.Collections;
using System.Numerics;
using Islefall.Game.Match;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>The offline blast volume: a bot inside takes the blast; the player is not hurt offline.</summary>
public sealed class BulletTriggerOffline : Component
{
    public const int BlastDamage = 10000;
    /// <summary>Roots already hit, so a body with several colliders takes the blast once.</summary>
    private readonly HashSet<int> _hit = new();

    private bool _disarmed;

    /// <summary>In a room the blast's harm is the online volume's: this one then only shows.</summary>
    public void Disarm() => _disarmed = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_disarmed) return;
        var root = other.Transform.Root.SceneObject;
        if (root.Tag != GameTags.Enemy && root.GetComponent<TrainingDummy>() == null) return;
        if (!_hit.Add(root.Id)) return;
        HitTargets.DamageOfflineBot(root, BlastDamage, OfflineMatchController.Instance?.playingCharacter);
    }
}
