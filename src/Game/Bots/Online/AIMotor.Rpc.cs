using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots.Online;

/// <summary>
/// The calls on the bot's view. The bot's state changes only on word from its owner; a hit from another peer
/// arrives as a claim that the owner checks (the shooter's owner sent it, the bot lives, the values are finite
/// and in range) before applying it. Anything else is refused and counted.
/// </summary>
public partial class AIMotor
{
    /// <summary>More damage than one hit of anything deals (the match's own kills of bots are applied on the owner, not claimed).</summary>
    public const int MaxClaimDamage = 10000;

    /// <summary>How far apart the shooter and the bot may stand for a hit claim to be believed.</summary>
    public const float MaxClaimDistance = 1500f;

    private bool FromOwner(string call)
    {
        if (Link is not { InRemoteCall: true } link || netView == null || link.SenderControls(netView)) return true;
        link.Refuse(DropReasons.NotOwner, $"{call} on bot view {netView.viewID}");
        return false;
    }

    [RPC]
    public void Init(int HP, int MaxHP, int AIType, int MaskIndex, string AIName)
    {
        if (!FromOwner(nameof(Init))) return;
        if (MaxHP <= 0 || MaxHP > MaxClaimDamage || HP > MaxHP || !Enum.IsDefined((AIType)AIType))
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(Init)} with {HP}/{MaxHP}, type {AIType}");
            return;
        }
        this.HP = HP;
        this.MaxHP = MaxHP;
        AIID = AIName ?? "";
        AIMaskIndex = MaskIndex;
        AddUsedName(AIID);
        if (!IsMine) aIType = (AIType)AIType;
    }

    [RPC]
    public void InitWeapon(int WeaponType)
    {
        if (!FromOwner(nameof(InitWeapon))) return;
        var model = AIWeapon.ModelIndexOf(WeaponType);
        if (model < 0)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(InitWeapon)} with type {WeaponType}");
            return;
        }
        weapon = new AIWeapon();
        weapon.Init(WeaponType);
        weaponModelIndex = model;
        for (var i = 0; i < weaponModels.Length; i++) weaponModels[i]?.SetActive(i == model);
        curCom = model < weaponModels.Length ? weaponModels[model]?.GetComponentInChildren<ComPonentControl>(true) : null;
        aiAnim?.SetWeaponType(WeaponType);
    }

    [RPC]
    public void GetAttackTarget(int TargetID, bool isPlayer)
    {
        if (!FromOwner(nameof(GetAttackTarget)) || OnlineMatchController.Instance is not { } match) return;
        SceneObject? found = isPlayer
            ? match.ViewIDFindPlayer.TryGetValue(TargetID, out var c) ? c.SceneObject : null
            : match.ViewIDFindAI.TryGetValue(TargetID, out var b) ? b.SceneObject : null;
        if (!SceneObject.Exists(found)) return;
        // A candidate like any other: it leaves the list (and the bot's aim) when it goes out of sight.
        if (!attackTargetList.Contains(found)) attackTargetList.Add(found);
        attackTarget = found;
    }

    [RPC]
    public void GetAttackTarget(string TargetID, bool isPlayer)
    {
        if (!FromOwner(nameof(GetAttackTarget))) return;
        var found = attackTargetList.FirstOrDefault(o => SceneObject.Exists(o) && (isPlayer
            ? o.GetComponent<CharacterControl>()?.playerName == TargetID
            : o.GetComponent<AIMotor>()?.AIID == TargetID));
        if (found != null) attackTarget = found;
    }

    [RPC]
    public void UpdateHP(int HP)
    {
        if (!FromOwner(nameof(UpdateHP)) || _dead) return;
        if (HP > MaxHP)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(UpdateHP)} with {HP} of {MaxHP}");
            return;
        }
        this.HP = HP;
    }

    [RPC]
    public void ShootEffect()
    {
        if (!FromOwner(nameof(ShootEffect))) return;
        shotsSeen++;
        curCom?.SetIE();
        LocalSoundDir();
    }

    /// <summary>The local player learns from which side the shot came.</summary>
    private void LocalSoundDir()
    {
        if (OnlineMatchController.Instance?.playingCharacter is not { } player || !SceneObject.Exists(player)) return;
        var to = Transform.Position - player.Transform.Position;
        if (to.LengthSquared() < 1e-6f || to.Length() >= 300f) return;
        var d = Vector3.Normalize(to);
        var f = Vector3.Dot(d, player.Transform.Forward);
        var r = Vector3.Dot(d, player.Transform.Right);
        var index = MathF.Abs(f) > MathF.Abs(r) ? (f > 0f ? 2 : 3) : (r > 0f ? 1 : 0);
        Hud.GamingUI.Instance?.SetSoundDirShow(index);
    }

    /// <summary>The master drops the bot's weapon in a loot box where it died.</summary>
    [RPC]
    public void DropItem()
    {
        if (Link is { InRemoteCall: true } link && link.CurrentSender != link.Room?.MasterActor)
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(DropItem)} on bot view {netView?.viewID}");
            return;
        }
        if (weaponModelIndex < 0 || weaponModelIndex >= weaponModels.Length || weaponModels[weaponModelIndex] is not { } model) return;
        if (Link is not { InRoom: true, IsMasterClient: true } master) return;
        var box = master.InstantiateRoomObject(Box.BoxPath, Transform.Position, Quaternion.Identity);
        // The box's contents are set on the master's copy; the box has no call of its own for them yet.
        box?.GetComponent<Box>()?.SetPlayerDropItemToBox(0, LootPaths.Weapons + model.Name, -1, -1);
    }

    [RPC]
    public void AIDeath()
    {
        if (FromOwner(nameof(AIDeath))) Die();
    }

    /// <summary>Who hit the bot, and whether it turns on them; from the owner, which applied the hit.</summary>
    [RPC]
    public void OnHitGetTarget(int enemyID, byte FindTargetOdds, Team EnemyTeam)
    {
        if (FromOwner(nameof(OnHitGetTarget))) HitBy(enemyID, FindTargetOdds, EnemyTeam);
    }

    /// <summary>The attacker is remembered and credited; on the odds the bot turns on it.</summary>
    private void HitBy(int enemyID, byte FindTargetOdds, Team EnemyTeam)
    {
        if (OnlineMatchController.Instance is not { } match) return;
        SceneObject? attacker = null;
        switch (EnemyTeam)
        {
            case Team.Player when match.ViewIDFindPlayer.TryGetValue(enemyID, out var c) && SceneObject.Exists(c):
                this.enemyID = c.playerName ?? "";
                attacker = c.SceneObject;
                break;
            case Team.AI:
                if (FindTargetOdds >= 5) isInjuredEsc = true;
                // A bot is not its own attacker (nor named as its own killer).
                if (match.ViewIDFindAI.TryGetValue(enemyID, out var b) && SceneObject.Exists(b) && b is AIMotor bot && bot != this)
                {
                    this.enemyID = bot.AIID;
                    attacker = b.SceneObject;
                }
                break;
        }
        if (attacker == null) return;
        Remember(attacker);
        lastHitEnemy = attacker;
        var turns = aIType switch { AIType.High => FindTargetOdds >= 1, AIType.Mid => FindTargetOdds >= 4, _ => FindTargetOdds >= 7 };
        if (!turns) return;
        if (!attackTargetList.Contains(attacker)) attackTargetList.Add(attacker);
        var turned = attackTarget != attacker;
        attackTarget = attacker;
        // The owner tells the copies whom the bot now faces.
        if (turned && IsMine && Link is { InRoom: true } && netView != null && attacker.GetComponent<NetView>() is { } view)
            RPCSender.CallRPC(netView, nameof(GetAttackTarget), RpcTarget.Others, view.viewID, EnemyTeam == Team.Player);
    }

    [RPC]
    public void UpdateSafeStatus(bool SafeValue)
    {
        if (!FromOwner(nameof(UpdateSafeStatus))) return;
        isSafe = SafeValue;
        if (!isSafe) BeginPoisonLoop();
    }

    /// <summary>A body left in its population area: gone on every copy.</summary>
    [RPC]
    public void DestroyDeathBody()
    {
        if (!FromOwner(nameof(DestroyDeathBody))) return;
        if (Link is { InRoom: true, IsMasterClient: true } link && netView is { viewID: not 0 } v) link.Destroy(v);
        else if (Link is not { InRoom: true }) SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// A hit on this bot from another peer. Every copy receives it; only the owner applies it, and only when the
    /// sender controls the attacker it names, the attacker is a known living contestant, the bot lives, and the
    /// values are finite and in range.
    /// </summary>
    [RPC]
    public void ClaimHit(Vector3 Position, Vector3 Direction, Vector3 Normal, int Damage, int AttackerID, Team AttackerTeam)
    {
        if (!IsMine || Link is not { } link || OnlineMatchController.Instance is not { } match) return;
        var attackerView = link.FindView(AttackerID);
        if (attackerView == null)
        {
            link.Refuse(DropReasons.BadTarget, $"a hit on bot {netView?.viewID} by unknown view {AttackerID}");
            return;
        }
        if (!link.SenderControls(attackerView))
        {
            link.Refuse(DropReasons.NotOwner, $"a hit on bot {netView?.viewID} for view {AttackerID}");
            return;
        }
        var attackerAlive = AttackerTeam switch
        {
            Team.Player => match.ViewIDFindPlayer.TryGetValue(AttackerID, out var c) && SceneObject.Exists(c) && c.alive && c.health > 0f,
            Team.AI => match.ViewIDFindAI.TryGetValue(AttackerID, out var b) && b is AIMotor { HP: > 0 },
            _ => false,
        };
        if (!attackerAlive || HP <= 0 || _dead)
        {
            link.Refuse(DropReasons.BadTarget, $"a hit on or by a dead or unknown contestant (bot {netView?.viewID}, attacker {AttackerID})");
            return;
        }
        if (Damage <= 0 || Damage > MaxClaimDamage || !Finite(Position) || !Finite(Direction) || !Finite(Normal)
            || Vector3.Distance(attackerView.Transform.Position, Transform.Position) > MaxClaimDistance)
        {
            link.Refuse(DropReasons.OutOfRange, $"a hit of {Damage} on bot {netView?.viewID}");
            return;
        }
        ApplyHit(new DamagePackage(Position, Direction, Normal, Damage, AttackerID, (int)AttackerTeam));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
