using Islefall.Game.Loot;
using Islefall.Game.Character;
using Islefall.Game.Languages;
using Islefall.Game.Match;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

public sealed partial class Enemy
{
    /// <summary>
    /// Runs once, on the first frame after the hit points ran out: lets go of the player, credits and reports the
    /// kill, lowers the alive counter, leaves a corpse and a box with its weapon, and switches itself off (which
    /// puts it into the controller's pool).
    /// </summary>
    public override void Death()
    {
        Send(BotNames.RemoveEnemy);
        if (m_NavMeshAgent != null) m_NavMeshAgent.Enabled = false;
        SetWeaponType(-1);
        SetRun(false);
        if (!isDeath)
        {
            Send(BotNames.RemoveLockedEnemy);
            isDeath = true;
        }
        var killer = hurtTarget?.GetComponent<CharacterControl>();
        killer?.AddKillCount();
        var legacyName = LegacyKiller(hurtTarget);
        var match = OfflineMatchController.Instance;
        var byZone = hurtTarget != null && hurtTarget.GetComponent<DuQuanTrigger>() != null;
        var census = BotCensus.For(Host);
        if (byZone) census.PoisonKills++;
        else if (killer != null || legacyName != null) census.PlayerKills++;
        else census.OtherKills++;
        if (match != null)
        {
            var name = byZone ? Localization.Translate(Host, LocalizationKeys.Smog) : match.playingCharacter?.playerName ?? legacyName ?? "";
            match.ReportBotDeath(name, enemyName, byZone ? 0 : 1);
            census.Reports++;
            if (enemyID >= 0 && enemyID < match.enemyDeathPrefabs.Length)
                Host.Instantiate(match.enemyDeathPrefabs[enemyID], Transform.Position, Transform.Rotation);
        }
        enemyCreate?.enemyList.Remove(SceneObject);
        ReleaseName();
        DropBox();
        SceneObject.SetActive(false);
    }

    /// <summary>A loot box with the template of the weapon the bot carried.</summary>
    private void DropBox()
    {
        if (currWeapon == null) return;
        var box = Host.Resources.Template(Box.BoxPath);
        var weapon = Host.Resources.Template(LootPaths.Weapons + currWeapon.Name);
        if (box == null) return;
        var o = Host.Instantiate(box, Transform.Position, System.Numerics.Quaternion.Identity);
        if (weapon != null) o.SendMessage(BotNames.SetAIDropItemToBox, weapon);
    }
}
