using Islefall.Game.Legacy;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// The older offline mode's player has no current character: bots take it as their target through its
/// instance, and its "Player" collider takes their hits the way the current character does.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>The aim point on the legacy player's body.</summary>
    public const string LegacyAimPoint = "PlayerTarget";

    private static PlayerMoveControlOffline? LegacyPlayer =>
        PlayerMoveControlOffline.Instance is { isDeath: false } p && SceneObject.Exists(p) ? p : null;

    /// <summary>Whether the legacy player plays; a bot without a target takes it.</summary>
    private bool LegacyPlays()
    {
        if (LegacyPlayer is not { } legacy) return false;
        if (m_Target != null) return true;
        m_Target = legacy.SceneObject;
        playerTarget = legacy.Transform.FindDescendant(LegacyAimPoint) ?? legacy.Transform;
        ComputingDistance();
        return true;
    }

    /// <summary>A shot that met the legacy player: the same roll and damage as against the current character.</summary>
    private bool LegacyShot(RaycastHit hit)
    {
        var legacy = hit.SceneObject.GetComponentInParent<PlayerMoveControlOffline>();
        if (legacy == null) return false;
        if (Roll())
        {
            legacy.hurtTarget = SceneObject;
            legacy.SetHurtUI();
            legacy.TakeDamage(PlayerDamage, enemyName);
            BotCensus.For(Host).PlayerHits++;
        }
        return true;
    }

    /// <summary>A bot the legacy player killed counts on its kills.</summary>
    private static string? LegacyKiller(SceneObject? killer)
    {
        var legacy = killer?.GetComponent<PlayerMoveControlOffline>();
        if (legacy == null) return null;
        legacy.KillCount += 1;
        return legacy.playerName;
    }
}
