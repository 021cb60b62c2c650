/*
 * Turns a character's drops and death into networked items while it is in a room and its view has
 * an ID. The three drop hooks share one path: they claim the drop through the handled flag, then
 * either the owner's copy sends the ask to the master client, or the master runs CreateForRoom,
 * which makes the item only after its checks pass. Ammunition counts and gear points follow as a
 * second call on the new item's own view, so the item must exist first. FillDeathBox skips this
 * path and creates its box directly from the dead character's slots and gear levels.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// The character's loot in a room: items it drops are room objects the master client creates (so they outlive
/// the dropping player), asked for through the character's view; the master checks the asker owns the
/// character, names a ground item and stands where it drops it. The death box is filled by the dead owner.
/// </summary>
public partial class CharacterControl
{
    /// <summary>
    /// Outside a room, or while the view's ID is 0, handled stays as the caller passed it, which
    /// leaves the drop to the caller.
    /// </summary>
    partial void CreatOnline(string name, Vector3 position, Quaternion rotation, ref bool handled)
    {
        if (LootNet.Room(Host) is not { } link || OwnView is not { viewID: not 0 } view) return;
        handled = true;
        if (!link.IsMasterClient)
        {
            // Copies that are not the owner's stay silent but still count as handled; if each copy
            // asked, one drop would yield several items.
            if (IsMine) RPCSender.CallRPC(view, nameof(CreatSceneObject), RpcTarget.MasterClient, name, position, rotation);
            return;
        }
        CreateForRoom(link, view, name, position, rotation);
    }

    partial void CreatOnlineWithCounts(string name, Vector3 position, Quaternion rotation, int bullets, int magazine, ref bool handled)
    {
        if (LootNet.Room(Host) is not { } link || OwnView is not { viewID: not 0 } view) return;
        handled = true;
        if (!link.IsMasterClient)
        {
            if (IsMine) RPCSender.CallRPC(view, nameof(CreatSceneObject), RpcTarget.MasterClient, name, position, rotation, bullets, magazine);
            return;
        }
        // Checked before anything is created, so a bad count leaves no item lying in the room
        // without its numbers.
        if (!LootNet.ValidCount(bullets) || !LootNet.ValidCount(magazine))
        {
            link.Refuse(DropReasons.OutOfRange, $"{nameof(CreatSceneObject)} with counts ({bullets}, {magazine}) out of range");
            return;
        }
        if (CreateForRoom(link, view, name, position, rotation)?.GetComponent<NetView>() is { } itemView)
            RPCSender.CallRPC(itemView, nameof(WeaponData.SetDataValue), RpcTarget.All, bullets, magazine);
    }

    /// <summary>On the master client: the checked ask becomes a room object.</summary>
    private SceneObject? CreateForRoom(LinkManager link, NetView view, string name, Vector3 position, Quaternion rotation)
    {
        // Both local drops and remote asks pass through here, so a new check belongs in this
        // method.
        if (!LootNet.SenderControls(link, view, nameof(CreatSceneObject))) return null;
        if (!LootNet.IsItemPath(Host, name))
        {
            link.Refuse(DropReasons.OutOfRange, $"{nameof(CreatSceneObject)} of '{(name.Length > 64 ? name[..64] : name)}', which is no ground item");
            return null;
        }
        // A NaN or infinity in one component carries into the sum, so one test covers all four. A
        // near-zero rotation is refused because Normalize below would divide by its length. The
        // reach limit binds only remote asks.
        if (!LootNet.IsFinite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-6f
            || (link.InRemoteCall && Vector3.Distance(position, Transform.Position) > LootNet.Reach))
        {
            link.Refuse(DropReasons.OutOfRange, $"{nameof(CreatSceneObject)} at {position}, away from the character");
            return null;
        }
        return link.InstantiateRoomObject(name, position, Quaternion.Normalize(rotation));
    }

    partial void DropWornOnline(Template piece, float points, Vector3 position, Quaternion rotation, ref bool handled, ref SceneObject? dropped)
    {
        if (LootNet.Room(Host) is not { } link || OwnView is not { viewID: not 0 } view) return;
        handled = true;
        var armour = Array.IndexOf(armourPrefabs, piece) >= 0;
        if (!link.IsMasterClient)
        {
            if (!IsMine) return;
            // Levels count from 1: the third prefab has index 2 and is sent as level 3.
            var level = 1 + Array.IndexOf(armour ? armourPrefabs : heartPrefabs, piece);
            RPCSender.CallRPC(view, armour ? nameof(UpdateArmourObj) : nameof(UpdateHeartObj), RpcTarget.MasterClient, points, level, position, rotation);
            return;
        }
        // NaN fails both comparisons, so only the finite test catches it.
        if (!float.IsFinite(points) || points < 0f || points > GearCapacity[^1])
        {
            link.Refuse(DropReasons.OutOfRange, $"a worn piece dropped with {points} points");
            return;
        }
        // Only the master's call sets dropped; an asking owner gets no object back.
        dropped = CreateForRoom(link, view, LootPaths.Props + piece.Name, position, rotation);
        if (dropped?.GetComponent<NetView>() is { } itemView) RPCSender.CallRPC(itemView, nameof(WeaponData.SetPropHP), RpcTarget.All, points);
    }

    /// <summary>The dead owner's death box: a networked box at the body, each carried item sent to every copy of it.</summary>
    private void FillDeathBox()
    {
        if (LootNet.Room(Host) is not { } link) return;
        NetView? box = null;
        void Put(string path, int a, int b)
        {
            // The box is made by the first item put in, so a character carrying nothing leaves
            // none.
            box ??= link.Instantiate(Box.BoxPath, Transform.Position, Quaternion.Identity)?.GetComponent<NetView>();
            if (box != null) RPCSender.CallRPC(box, nameof(Box.SetPlayerDropItemToBox), RpcTarget.All, 0, path, a, b);
        }
        for (var slot = FirstSlot; slot <= SecondSlot; slot++)
        {
            var w = backpackWeapons[slot];
            if (string.IsNullOrEmpty(w.weaponName)) continue;
            Put(LootPaths.Weapons + ModelName(w), w.magazine, w.totalAmmo);
            if (w.AimPoint != null && w.AimPoint.ActiveSelf) Put(LootPaths.Props + LootPaths.DroppedScope(w.AimPointLevel), Box.NoCount, Box.NoCount);
        }
        var melee = backpackWeapons[MeleeSlot];
        if (!string.IsNullOrEmpty(melee.weaponName)) Put(LootPaths.Weapons + ModelName(melee), melee.magazine, melee.totalAmmo);
        // Level 0 means no armour here, and level 1 maps to index 0.
        if (armourLevelNum >= 1 && armourLevelNum <= armourPrefabs.Length) Put(LootPaths.Props + armourPrefabs[armourLevelNum - 1].Name, Box.NoCount, Box.NoCount);
        if (heartLevelNum >= 1 && heartLevelNum <= heartPrefabs.Length) Put(LootPaths.Props + heartPrefabs[heartLevelNum - 1].Name, Box.NoCount, Box.NoCount);
    }
}
