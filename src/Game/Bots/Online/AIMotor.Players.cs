using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// The bot's shots at players and what its death leaves. A player's health is its owner's: a shot at a player
/// of another peer travels to that peer as a claim on the bot's view, which the victim's owner checks (the bot's
/// owner sent it, the bot lives and is armed, the damage is its weapon's, the shot came from within its range)
/// before applying it; a miss travels the same way and marks the ground beside the victim there.
/// </summary>
public partial class AIMotor
{
    /// <summary>Metres a claimed shot's origin may lie beyond the weapon's range from the victim (the copies trail their owners).</summary>
    public const float ClaimRangeSlack = 25f;

    /// <summary>Seconds between two misses sent for one bot (each leaves a mark; more would only cost traffic).</summary>
    public const float MissClaimPeriod = 0.5f;

    private float _nextMissClaim;
    private MeshRenderer[]? _renderers;

    /// <summary>
    /// One shot of this bot's owner at <paramref name="victim"/>: <paramref name="damage"/> on a hit, 0 on a miss.
    /// The victim's owner decides; on this peer only a victim of its own.
    /// </summary>
    private void HitPlayer(CharacterControl victim, int damage)
    {
        if (victim.IsMine)
        {
            ApplyShot(victim, damage, Transform.Position);
            return;
        }
        if (netView == null || victim.viewID == 0) return;
        if (damage == 0)
        {
            if (Time.Time < _nextMissClaim) return;
            _nextMissClaim = Time.Time + MissClaimPeriod;
        }
        RPCSender.CallRPC(netView, nameof(ClaimPlayerHit), RpcTarget.All, victim.viewID, damage, Transform.Position);
    }

    private void ApplyShot(CharacterControl victim, int damage, Vector3 from)
    {
        if (damage <= 0)
        {
            if (victim.RandomFakeImpact is { } fake && SceneObject.Exists(fake)) Dispatch.TryInvoke(fake, BotNames.FakeImpact, null);
            return;
        }
        victim.SetHurtUI(from);
        victim.TakeDamage(damage, AIID);
    }

    /// <summary>A shot of this bot at a player, from the bot's owner; applied only by the peer that owns the victim.</summary>
    [RPC]
    public void ClaimPlayerHit(int victimViewId, int damage, Vector3 from)
    {
        if (!FromOwner(nameof(ClaimPlayerHit)) || OnlineMatchController.Instance is not { } match) return;
        if (!match.ViewIDFindPlayer.TryGetValue(victimViewId, out var victim) || !SceneObject.Exists(victim))
        {
            Link?.Refuse(DropReasons.BadTarget, $"a shot of bot {netView?.viewID} at unknown view {victimViewId}");
            return;
        }
        if (!victim.IsMine) return;
        // A shot that crossed the victim's death or the bot's own is late, not forged.
        if (!victim.alive || victim.health <= 0f || HP <= 0 || _dead) return;
        if (weapon == null || damage < 0 || damage > weapon.weaponDamage || !Finite(from)
            || Vector3.Distance(from, victim.Transform.Position) > weapon.shootRange + ClaimRangeSlack)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"a shot of {damage} by bot {netView?.viewID} from ({from.X}, {from.Y}, {from.Z})");
            return;
        }
        ApplyShot(victim, damage, from);
    }

    /// <summary>Every copy: the body where the bot fell, when this peer's camera saw the bot.</summary>
    private void LeaveCorpse(OnlineMatchController? match)
    {
        if (match == null || ModelID >= match.enemyDeathPrefabs.Length || !SeenHere()) return;
        corpse = Host.Instantiate(match.enemyDeathPrefabs[ModelID], Transform.Position, Transform.Rotation);
    }

    private bool SeenHere()
    {
        _renderers ??= SceneObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        foreach (var r in _renderers)
            if (r.IsVisible) return true;
        return false;
    }
}
