using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>
/// The online blast volume, made on the rocket owner's peer only: every other living player and every living
/// online bot inside takes the blast, the shooter never. The blast travels as the shooter's hit claim, which
/// each victim's owner checks.
/// </summary>
public sealed class BulletTrigger : Component
{
    /// <summary>The shooter's view id.</summary>
    public int curPlayerName;

    /// <summary>Roots already hit, so a body with several colliders takes the blast once.</summary>
    private readonly HashSet<int> _hit = new();

    public void Init(int shooter) => curPlayerName = shooter;

    protected override void OnTriggerEnter(Collider other)
    {
        var root = other.Transform.Root.SceneObject;
        if (HitTargets.Classify(root) == HitTargetKind.OnlineBot)
        {
            BlastBot(root);
            return;
        }
        if (root.Tag != GameTags.Player || root.GetComponent<CharacterControl>() is not { } victim) return;
        if (victim.health <= 0f || victim.viewID == curPlayerName || !_hit.Add(root.Id)) return;
        var shooter = OnlineMatchController.Instance is { } match && match.ViewIDFindPlayer.TryGetValue(curPlayerName, out var s) ? s : null;
        if (victim.IsMine || shooter == null)
        {
            // Outside a room (or with the shooter gone) the blast is this peer's own to apply.
            if (victim.IsMine) victim.TakeDamage(RPGBullet.BlastDamage, shooter?.playerName ?? string.Empty);
            return;
        }
        // The most a claim may carry: more than any player's health, armour and helmet together.
        shooter.GetComponent<NetCharacterView>()?.NetClaimHit(victim.viewID, NetCharacterView.MaxClaimDamage, Transform.Position);
    }

    /// <summary>
    /// An online bot in the blast takes it once as the shooter's hit: its owner applies it, any other peer's
    /// copy passes it on as the shooter's claim, which the owner checks like a shot.
    /// </summary>
    private void BlastBot(SceneObject bot)
    {
        if (!_hit.Add(bot.Id) || HitTargets.ReadHitPoints(bot) is not > 0f) return;
        var at = bot.Transform.Position;
        var away = at - Transform.Position;
        var direction = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
        bot.SendMessage(MessageNames.OnHit, new DamagePackage(at, direction, Vector3.Zero, (int)RPGBullet.BlastDamage, curPlayerName, (int)Team.Player));
    }
}
