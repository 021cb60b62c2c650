using System.Numerics;

namespace Islefall.Game.Services;

/// <summary>A networked object: its view id, owner (0: the room), creator, resource path, creation pose, and whether others may take it over.</summary>
public sealed record NetObjectInfo(int ViewId, int OwnerActor, int CreatorActor, string ResourcePath, Vector3 Position, Quaternion Rotation, bool IsTransferable)
{
    /// <summary>True for an object owned by the room, controlled by whoever is master client.</summary>
    public bool IsRoomObject => OwnerActor == 0;
}
