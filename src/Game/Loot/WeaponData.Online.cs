using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// A ground item in a room is a room object. Two players may press "Pick" on it at the same instant, so a pick
/// is a claim to the item's controller (the master client for room items) first: the first claim to reach it
/// while the item is free wins, the controller tells every copy who holds the item, and only the holder's peer
/// takes it into the inventory, hides it and has the controller destroy it for the room. A claim that is
/// refused takes nothing; a holder whose pick fits nothing gives the item back. Outside a room a pick is local.
/// </summary>
public sealed partial class WeaponData
{
    /// <summary>The most points an armour or helmet item may carry.</summary>
    public const float MaxPropHP = 1000f;

    /// <summary>Seconds a claim waits for the controller's answer before another may be made (a master that left).</summary>
    public const float ClaimTimeout = 3f;

    /// <summary>The view id of the character the controller gave the item to, 0 while free; the same on every copy.</summary>
    public int pickHolder;

    private CharacterControl? _claimant;
    private float _claimedAt;

    /// <summary>The local character waiting for this item's answer, or null.</summary>
    public CharacterControl? Claimant => _claimant;

    /// <summary>
    /// The local character asks for the item. False outside a room (take it now); true when the pick waits for
    /// the controller's answer, which hands the item to <see cref="CharacterControl.TakePicked"/> if granted.
    /// </summary>
    public bool ClaimPick(CharacterControl character)
    {
        if (RoomView is not { } view) return false;
        if (_claimant != null && Host.Time.UnscaledTime - _claimedAt < ClaimTimeout) return true;
        _claimant = character;
        _claimedAt = Host.Time.UnscaledTime;
        RPCSender.CallRPC(view, nameof(ClaimItem), ControllerTarget(view), character.viewID);
        return true;
    }

    /// <summary>Room and scene items answer to the master; another peer's item to that peer, which alone acts on the call.</summary>
    private static RpcTarget ControllerTarget(NetView view) => view.IsRoomObject || view.IsSceneView ? RpcTarget.MasterClient : RpcTarget.All;

    /// <summary>
    /// On the item's controller: a claim by the sender's living character standing by the item. Granted while the
    /// item is free (or its holder is gone); the answer goes to every copy either way.
    /// </summary>
    [RPC]
    public void ClaimItem(int characterViewId)
    {
        if (LootNet.Room(Host) is not { } link || RoomView is not { IsMine: true } view) return;
        if (!SenderCharacters.TryGet(link, characterViewId, nameof(ClaimItem), out var character)) return;
        if (pickHolder != 0 && pickHolder != characterViewId && link.FindView(pickHolder)?.GetComponent<CharacterControl>() is not { alive: true })
            pickHolder = 0;
        var near = character.alive && Vector3.Distance(character.Transform.Position, Transform.Position) <= LootNet.Reach;
        if (!near) link.Refuse(DropReasons.OutOfRange, $"{nameof(ClaimItem)} on view {view.viewID}: the character is not by the item");
        // The record changes here at once, so a second claim in the same batch already finds the item taken.
        if (near && pickHolder == 0) pickHolder = characterViewId;
        RPCSender.CallRPC(view, nameof(SetPickHolder), RpcTarget.All, near ? pickHolder : RefusedHolder(characterViewId));
    }

    /// <summary>The answer to a refused claim when the item is free: a holder id that is never the claimant's.</summary>
    private int RefusedHolder(int claimant) => pickHolder != 0 ? pickHolder : -claimant;

    /// <summary>On the item's controller: the holder's pick took nothing, so the item is free again.</summary>
    [RPC]
    public void ReleasePick(int characterViewId)
    {
        if (LootNet.Room(Host) is not { } link || RoomView is not { IsMine: true } view) return;
        if (!SenderCharacters.TryGet(link, characterViewId, nameof(ReleasePick), out _) || pickHolder != characterViewId) return;
        pickHolder = 0;
        RPCSender.CallRPC(view, nameof(SetPickHolder), RpcTarget.All, 0);
    }

    /// <summary>
    /// Every copy: who holds the item, as its controller decided (0 free; a negative id answers a refused claim
    /// on a free item). The holder's peer takes it; a claimant that lost gets nothing.
    /// </summary>
    [RPC]
    public void SetPickHolder(int characterViewId)
    {
        if (LootNet.Room(Host) is not { } link || RoomView is not { } view) return;
        if (!LootNet.SenderControls(link, view, nameof(SetPickHolder))) return;
        pickHolder = Math.Max(0, characterViewId);
        var claimant = _claimant;
        // Free again, or another's claim refused: this peer's own claim still waits for its answer.
        if (claimant == null || characterViewId == 0 || (characterViewId < 0 && -characterViewId != claimant.viewID)) return;
        _claimant = null;
        if (!SceneObject.Exists(claimant) || characterViewId != claimant.viewID || !claimant.alive) return;
        claimant.TakePicked(this);
        // Nothing carried takes it (a scope without a rifle): it stays on the ground for anyone.
        if (SceneObject.ActiveSelf && !SceneObject.IsDestroying)
            RPCSender.CallRPC(view, nameof(ReleasePick), ControllerTarget(view), claimant.viewID);
    }

    private NetView? RoomView => LootNet.Room(Host) != null && GetComponent<NetView>() is { viewID: not 0 } view ? view : null;

    partial void SendOnline(string call, ref bool sent)
    {
        // The pick's destroy is the one shared change sent by name; the counts go as their own calls.
        if (RoomView is not { } view || call != nameof(ItemDestroy)) return;
        RPCSender.CallRPC(view, nameof(ItemDestroy), RpcTarget.All);
        sent = true;
    }

    partial void DestroyOnline(ref bool handled)
    {
        if (RoomView is not { } view || LootNet.Room(Host) is not { } link) return;
        handled = true;
        if (!view.IsMine) return;
        // An item given to one character goes only with that character's pick.
        if (pickHolder != 0 && link.InRemoteCall && link.FindView(pickHolder) is { } holder && holder.ownerActor != link.CurrentSender)
        {
            link.Refuse(DropReasons.NotOwner, $"{nameof(ItemDestroy)} on view {view.viewID}, which is held by view {pickHolder}");
            return;
        }
        // A forged pick from across the island would empty it: the asker's character must stand by the item.
        if (!LootNet.SenderNear(link, Transform.Position, nameof(ItemDestroy))) return;
        link.Destroy(view);
    }

    /// <summary>Counts and points come from the item's controller (the master for room items) and must be in range.</summary>
    private bool MayChange(string call, bool valid)
    {
        if (LootNet.Room(Host) is not { } link || RoomView is not { } view) return true;
        if (!LootNet.SenderControls(link, view, call)) return false;
        if (valid) return true;
        link.Refuse(DropReasons.OutOfRange, $"{call} on view {view.viewID} with values out of range");
        return false;
    }
}
