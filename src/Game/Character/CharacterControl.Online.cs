using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>The character's online rows: its place in the online match, its death there, and what it shares with its other copies.</summary>
public partial class CharacterControl
{
    private static OnlineMatchController? Online => OnlineMatchController.Instance;

    private NetView? OwnView => GetComponent<NetView>();

    partial void RegisterWithOnlineMatch()
    {
        if (Online is not { } match) return;
        if (IsMine) match.playingCharacter = this;
        if (!match.playerObjList.Contains(SceneObject)) match.playerObjList.Add(SceneObject);
    }

    partial void ReadOnlineMainPhase(ref bool mainPhase)
    {
        if (Online is { } match) mainPhase = !match.isWait;
    }

    partial void RegisterOnline()
    {
        var view = OwnView;
        if (view == null || view.viewID == 0) return;
        viewID = view.viewID;
        if (_netChar != null) _netChar.viewID = view.viewID;
        if (Online is { } match) match.ViewIDFindPlayer[view.viewID] = this;
        // Another peer's copy is only shown: far or unseen it is posed less often, while its states and events
        // (footsteps, shots) still run every frame. Its hit capsule follows the root, not the bones.
        if (!IsMine && _animator != null) _animator.LevelOfDetail = true;
    }

    partial void UnregisterOnline()
    {
        if (Online is not { } match) return;
        match.playerObjList.Remove(SceneObject);
        if (viewID != 0 && match.ViewIDFindPlayer.TryGetValue(viewID, out var c) && c == this) match.ViewIDFindPlayer.Remove(viewID);
    }

    /// <summary>The master client removes the characters whose players have left the room.</summary>
    partial void RemoveLeftPlayers()
    {
        if (Host.Instances.Get<LinkManager>() is not { InRoom: true, IsMasterClient: true } link || OwnView is not { } view) return;
        if (view.ownerActor == 0 || link.Room!.IsActorInRoom(view.ownerActor)) return;
        if (alive && Online is { } match && match.playerObjList.Contains(SceneObject))
        {
            match.playerObjList.Remove(SceneObject);
            // A leaver whose name never reached this peer is still told apart by its actor.
            match.deaths.Add(string.IsNullOrEmpty(playerName) ? CharacterNames.UnnamedPrefix + view.ownerActor.ToString(System.Globalization.CultureInfo.InvariantCulture) : playerName);
            match.LowerAliveCount();
        }
        link.Destroy(view);
    }

    partial void ReportHurtSource(string source)
    {
        if (IsMine && Online is { } match) match.HurtTargetName = source;
    }

    /// <summary>Every copy: its place, out of the contestants, one fewer alive (the master tells the others), and the owner's kill report.</summary>
    partial void OnlineDeath()
    {
        if (Online is not { } match) return;
        rank = match.AliveCount;
        if (IsMine && alive) FillDeathBox();
        var counted = match.playerObjList.Remove(SceneObject);
        if (counted)
        {
            match.deaths.Add(playerName ?? string.Empty);
            match.LowerAliveCount();
        }
        if (IsMine && !string.IsNullOrEmpty(killerName) && killerName != OtherSource) match.SetKillReport(KillerShownName, playerName ?? string.Empty, 0);
        if (IsMine)
        {
            GamingUI.Instance?.SetplayerPanelOff();
            match.SetDeathViewCamera();
        }
    }

    /// <summary>The owner's results; the character then goes from every peer.</summary>
    partial void OnlineDeathEvent()
    {
        if (Online == null) return;
        EndPanel();
        if (Host.Instances.Get<LinkManager>() is { } link && OwnView is { } view) link.Destroy(view);
        else SceneObject.Destroy(SceneObject);
    }

    partial void ReadOnlineAliveCount(ref int? count)
    {
        if (Online is { } match) count = match.AliveCount;
    }

    partial void StoreOnlineResults(int money, int kills, bool first)
    {
        if (Online is not { } match) return;
        match.getMoney = money;
        match.killSource = kills;
        if (first) match.isFirst = true;
    }

    /// <summary>The owner starts the match for everyone at its first ground contact.</summary>
    partial void OnlineFirstContact()
    {
        if (!IsMine || Online is not { isBegin: false } match) return;
        RPCSender.CallRPC(match.netView, nameof(OnlineMatchController.SetBegin), RpcTarget.All, true);
    }

    partial void RaiseOnlineParachuteEvent() => Online?.playerParachuteEvent?.Invoke();

    /// <summary>Online the owner opens its parachute for every copy; the glider comes with the online vehicles.</summary>
    partial void PrepareOnlineFallingDevice(ref bool handled)
    {
        if (Online is not { } match) return;
        handled = true;
        if (match.isWait || !IsMine) return;
        NetSetParachuteMatAndStatus(Host.Settings.GetInt(Account.ProfileKeys.Parachute, 0), true);
    }

    partial void ShareRagdoll(bool limp, Vector3 push)
    {
        if (_netChar == null || _netChar.IsOffline) return;
        _netChar.NetUpdateCollider(limp);
        _netChar.NetUpdateRigidbody(!limp);
        if (limp) _netChar.NetUpdateForce(push);
    }

    partial void SendWeaponStatus(int slot, int listIndex, bool shown)
    {
        if (_netChar is { IsOffline: false } view) view.NetSetWeaponActiveStatus(slot, listIndex, shown);
    }

    /// <summary>In a room the rocket is a networked object every peer sees fly; anything else is local.</summary>
    private SceneObject CreateProjectile(Platform.SceneGraph.Template prefab, Vector3 at)
    {
        if (Host.Instances.Get<LinkManager>() is { InRoom: true } link && Host.Resources.Template(Weapons.RPGBullet.NetPath) is { } net && net.Name == prefab.Name
            && link.Instantiate(Weapons.RPGBullet.NetPath, at, Quaternion.Identity) is { } rocket)
            return rocket;
        return Host.Instantiate(prefab, at, Quaternion.Identity);
    }

    /// <summary>The victim is another peer's: the hit goes to its owner as a claim, to be checked there.</summary>
    private bool ClaimRemoteHit(CharacterControl victim, int damage)
    {
        if (victim.IsMine || _netChar is not { IsOffline: false } view) return false;
        view.NetClaimHit(victim.viewID, damage, Transform.Position);
        return true;
    }

    /// <summary>Every copy: the muzzle flash; another peer's copy also gives the local player the sound's direction.</summary>
    public void ShareShootEffect()
    {
        if (OwnView is { } v && _netChar is { IsOffline: false }) RPCSender.CallRPC(v, nameof(FakeAttack), RpcTarget.Others);
    }

    /// <summary>A shot seen on another peer's copy: its muzzle flash and, for the local player, where it came from.</summary>
    [RPC]
    public void FakeAttack()
    {
        if (IsMine) return;
        ShootEffect();
        SentSoundDir(Online?.playingCharacter);
    }
}
