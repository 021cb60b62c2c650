using System.Numerics;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// The handlers, run on every copy the call reaches. The peers of a room cannot be trusted: a change of the
/// character's own state is taken only from the character's owner, and a hit claim only from the shooter's
/// owner, for a living known target, with finite values in range; anything else is dropped and counted.
/// </summary>
public partial class NetCharacterView
{
    /// <summary>More damage than any weapon deals in one hit (a head shot of the strongest included).</summary>
    public const float MaxClaimDamage = 1000f;

    /// <summary>How far apart shooter and victim may stand for a hit claim to be believed.</summary>
    public const float MaxClaimDistance = 1500f;

    private LinkManager? Link => Host.Instances.Get<LinkManager>();

    /// <summary>True for a local call and for one from the character's owner; refuses and counts the rest.</summary>
    private bool FromOwner(string call)
    {
        if (Link is not { InRemoteCall: true } link || View is not { } v || link.SenderControls(v)) return true;
        link.Refuse(DropReasons.NotOwner, $"{call} on the character of actor {v.ownerActor}");
        return false;
    }

    [RPC]
    public void Init(string PlayerName)
    {
        if (!FromOwner(nameof(Init)) || Character is not { } c) return;
        var name = PeerNames.Clean(PlayerName);
        c.Init(name.Length > 0 ? name : CharacterNames.UnnamedPrefix + (View?.ownerActor ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [RPC]
    public void UpdateHP(float HPValue)
    {
        if (!FromOwner(nameof(UpdateHP)) || !Finite(nameof(UpdateHP), HPValue)) return;
        Character?.UpdateHP(HPValue);
    }

    [RPC]
    public void UpdateArmour(float ArValue)
    {
        if (FromOwner(nameof(UpdateArmour)) && Finite(nameof(UpdateArmour), ArValue)) Character?.UpdateArmour(ArValue);
    }

    [RPC]
    public void UpdateHeart(float HeartValue)
    {
        if (FromOwner(nameof(UpdateHeart)) && Finite(nameof(UpdateHeart), HeartValue)) Character?.UpdateHeart(HeartValue);
    }

    [RPC]
    public void UpdateCollider(bool ColStatus)
    {
        if (IsMine || !FromOwner(nameof(UpdateCollider)) || Character is not { } c) return;
        foreach (var collider in c.ragDallColliders) collider.Enabled = ColStatus;
    }

    [RPC]
    public void UpdateRigidbody(bool RbStatus)
    {
        if (IsMine || !FromOwner(nameof(UpdateRigidbody)) || Character is not { } c) return;
        foreach (var body in c.rigidBodies) body.IsKinematic = RbStatus;
    }

    [RPC]
    public void UpdateForce(Vector3 Force)
    {
        if (IsMine || !FromOwner(nameof(UpdateForce)) || !Finite(nameof(UpdateForce), Force) || Character is not { } c) return;
        foreach (var body in c.rigidBodies) body.AddForce(Force);
    }

    [RPC]
    public void SetFallingDevice(bool UseGlider, string GliderName)
    {
        if (FromOwner(nameof(SetFallingDevice))) Character?.SetFallingDevice(UseGlider, GliderName);
    }

    [RPC]
    public void HideAllWeapon()
    {
        if (!_relaying && FromOwner(nameof(HideAllWeapon))) Character?.HideAllWeapon();
    }

    [RPC]
    public void SwapAxe()
    {
        if (!_relaying && FromOwner(nameof(SwapAxe)) && Character is { } c) c.StartRoutine(c.SwapAxe());
    }

    [RPC]
    public void SwapRifle(int WeaponIndex)
    {
        if (!_relaying && FromOwner(nameof(SwapRifle)) && Character is { } c) c.StartRoutine(c.SwapRifle(WeaponIndex));
    }

    [RPC]
    public void SetHurtUI(Vector3 Pos)
    {
        if (IsMine && Finite(nameof(SetHurtUI), Pos)) Character?.SetHurtUI(Pos);
    }

    /// <summary>A kill for this character: from its owner, or from the master client for a bot's death.</summary>
    [RPC]
    public void AddKillCount()
    {
        if (Link is { InRemoteCall: true } link && View is { } v && !link.SenderControls(v) && link.CurrentSender != link.Room?.MasterActor)
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(AddKillCount)} on the character of actor {v.ownerActor}");
            return;
        }
        Character?.AddKillCount();
    }

    [RPC]
    public void DestroyParachute()
    {
        if (FromOwner(nameof(DestroyParachute))) Character?.DestroyParachute();
    }

    [RPC]
    public void SetParachuteMets(int parachuteMatIndex, bool parachuteStatus)
    {
        if (FromOwner(nameof(SetParachuteMets))) Character?.SetParachuteMets(parachuteMatIndex, parachuteStatus);
    }

    [RPC]
    public void SetGliderMets(int gliderMatIndex)
    {
        if (FromOwner(nameof(SetGliderMets))) Character?.SetGliderMets(gliderMatIndex);
    }

    [RPC]
    public void GetOffGlider()
    {
        if (FromOwner(nameof(GetOffGlider))) Character?.GetOffGlider();
    }

    [RPC]
    public void BloodEffect()
    {
        if (FromOwner(nameof(BloodEffect))) Character?.BloodEffect();
    }

    /// <summary>The weapon shown on another peer's copy: in hand or holster of its slot.</summary>
    [RPC]
    public void SetWeaponStatus(int bpWeaponsIndex, int WeaponListIndex, bool ActiveStatus)
    {
        if (IsMine || !FromOwner(nameof(SetWeaponStatus)) || Character is not { } c) return;
        if (WeaponListIndex < 0 || WeaponListIndex >= c.WeaponList.Count || bpWeaponsIndex < 0 || bpWeaponsIndex >= c.backpackWeapons.Length)
        {
            Link?.Refuse(DropReasons.OutOfRange, $"{nameof(SetWeaponStatus)} for slot {bpWeaponsIndex}, weapon {WeaponListIndex}");
            return;
        }
        var weapon = c.WeaponList[WeaponListIndex];
        weapon.weaponTransform?.SetActive(ActiveStatus);
        if (!ActiveStatus) return;
        c.backpackWeapons[bpWeaponsIndex] = weapon;
        var holster = weapon.weaponType == WeaponInfo.HandgunType ? c.handGunHolster : bpWeaponsIndex switch
        {
            2 => c.axeHolster,
            1 => c.rightHolster,
            0 => c.leftHolster,
            _ => weapon.holsterPosition,
        };
        if (holster == null || weapon.weaponTransform == null) return;
        var t = weapon.weaponTransform.Transform;
        t.SetPositionAndRotation(holster.Position, holster.Rotation);
        t.SetParent(holster);
    }

    /// <summary>
    /// A hit claimed by the shooter's peer. Every copy of the shooter receives it; only the peer that owns the
    /// victim applies it, through the victim's one damage routine, after checking the claim.
    /// </summary>
    [RPC]
    public void ClaimHit(int victimViewId, float damage, Vector3 from)
    {
        var link = Link;
        var match = OnlineMatchController.Instance;
        if (link == null || match == null || View is not { } shooterView) return;
        if (!link.SenderControls(shooterView))
        {
            link.Refuse(DropReasons.NotOwner, $"a hit for the character of actor {shooterView.ownerActor}");
            return;
        }
        if (!match.ViewIDFindPlayer.TryGetValue(victimViewId, out var victim) || !SceneObject.Exists(victim) || victim == Character)
        {
            link.Refuse(DropReasons.BadTarget, $"a hit on unknown view {victimViewId}");
            return;
        }
        // Only the victim's owner decides; the other copies learn the result from it.
        if (!victim.IsMine) return;
        if (!victim.alive || victim.health <= 0f || Character is not { alive: true })
        {
            link.Refuse(DropReasons.BadTarget, $"a hit on or by a dead character (view {victimViewId})");
            return;
        }
        if (!float.IsFinite(damage) || damage <= 0f || damage > MaxClaimDamage || !Finite(nameof(ClaimHit), from)
            || Vector3.Distance(from, victim.Transform.Position) > MaxClaimDistance)
        {
            link.Refuse(DropReasons.OutOfRange, $"a hit of {damage} from ({from.X}, {from.Y}, {from.Z})");
            return;
        }
        victim.SetHurtUI(from);
        victim.TakeDamage(damage, Character.playerName ?? string.Empty);
    }

    private bool Finite(string call, float value)
    {
        if (float.IsFinite(value)) return true;
        Link?.Refuse(DropReasons.OutOfRange, $"{call} with a value that is not a number");
        return false;
    }

    private bool Finite(string call, Vector3 v) => Finite(call, v.X) && Finite(call, v.Y) && Finite(call, v.Z);
}
