using Islefall.Game.Net;
using Islefall.Game.Services;

namespace Islefall.Game.Loot;

/// <summary>
/// A ground item in a room is a room object: the picking peer hides it and tells every peer; the master client,
/// which owns room objects, destroys it for the room once it has checked that the asker stands by it.
/// </summary>
public sealed partial class WeaponData
{
    /// <summary>The most points an armour or helmet item may carry.</summary>
    public const float MaxPropHP = 1000f;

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
        if (!link.IsMasterClient) return;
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
