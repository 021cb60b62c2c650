using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Loot;

/// <summary>
/// The death box in a room: its dead owner fills it on every copy; the master client opens it, once, into room
/// items with their counts. A toucher on another peer asks the master, since the master's copy of that player
/// is placed by snapshots and may pass the box between two of them.
/// </summary>
public sealed partial class Box
{
    /// <summary>The most items one box takes (three weapons with scopes, armour, helmet, and room to spare).</summary>
    public const int MaxItems = 16;

    private bool _opened;

    /// <summary>Whether the master client has opened this box (it is then gone for the room).</summary>
    public bool Opened => _opened;

    private NetView? RoomView => LootNet.Room(Host) != null && GetComponent<NetView>() is { viewID: not 0 } view ? view : null;

    partial void OpenOnline(ref bool handled)
    {
        if (RoomView is not { } view || LootNet.Room(Host) is not { } link) return;
        handled = true;
        if (link.IsMasterClient)
        {
            OpenForRoom(link, view);
            return;
        }
        if (_asked) return;
        _asked = true;
        RPCSender.CallRPC(view, nameof(AskOpen), RpcTarget.MasterClient);
    }

    private bool _asked;

    /// <summary>A peer whose own player touched the box asks the master client to open it.</summary>
    [RPC]
    public void AskOpen()
    {
        if (LootNet.Room(Host) is not { IsMasterClient: true } link || RoomView is not { } view) return;
        if (!LootNet.SenderNear(link, Transform.Position, nameof(AskOpen))) return;
        OpenForRoom(link, view);
    }

    /// <summary>Each item at its place as a room object, its counts on every peer; then the box goes. Once.</summary>
    private void OpenForRoom(LinkManager link, NetView view)
    {
        if (_opened) return;
        _opened = true;
        for (var i = 0; i < SaveItem.Count; i++)
        {
            var item = link.InstantiateRoomObject(SaveItem[i], PlaceOf(i), Quaternion.Identity);
            if (item?.GetComponent<NetView>() is not { } itemView || weaponBulletCount[i] < 0) continue;
            // The item's bullet count is its reserve and its magazine the magazine, as every other drop stores them.
            RPCSender.CallRPC(itemView, nameof(WeaponData.SetDataValue), RpcTarget.All, Math.Max(0, realUseBullet[i]), weaponBulletCount[i]);
        }
        link.Destroy(view);
    }

    /// <summary>Only the box's owner (the dead player's peer) fills it, with item paths and counts in range, up to <see cref="MaxItems"/>.</summary>
    private bool MayAdd(string path, int magazine, int remaining)
    {
        if (LootNet.Room(Host) is not { } link || RoomView is not { } view) return true;
        if (!LootNet.SenderControls(link, view, nameof(SetPlayerDropItemToBox))) return false;
        if (LootNet.IsItemPath(Host, path) && LootNet.ValidCount(magazine) && LootNet.ValidCount(remaining) && SaveItem.Count < MaxItems && !_opened) return true;
        link.Refuse(DropReasons.OutOfRange, $"{nameof(SetPlayerDropItemToBox)} on view {view.viewID}: '{(path.Length > 64 ? path[..64] : path)}' ({magazine}, {remaining}) is no item for this box");
        return false;
    }

    /// <summary>Only the local player's own character opens a box by touch.</summary>
    private static bool LocalPlayer(Collider other) => other.SceneObject.GetComponent<CharacterControl>() is not { } c || c.IsMine;
}
