using System.Numerics;

namespace Islefall.RoomService.Server;

/// <summary>A room: its members in join order, its networked objects and its buffered calls.</summary>
internal sealed class Room
{
    public Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool cleanupLeaverObjects)
    {
        Name = name;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        CleanupLeaverObjects = cleanupLeaverObjects;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; }
    public bool CleanupLeaverObjects { get; }
    public List<Session> Members { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;
    public Dictionary<int, ViewRecord> Views { get; } = new();
    public List<BufferedRpc> Buffered { get; } = new();
    public long BufferedBytes { get; set; }
    public long NextViewSequence { get; set; }

    public bool IsMaster(Session session) => session.Actor == MasterActor;

    public Session? Master => Members.Find(m => m.Actor == MasterActor);

    public void RemoveBufferedFor(int viewId)
    {
        var freed = 0L;
        Buffered.RemoveAll(b =>
        {
            if (b.ViewId != viewId) return false;
            freed += b.Message.Length;
            return true;
        });
        BufferedBytes -= freed;
    }
}

/// <summary>A networked object of a room. Its owner changes only when a transferable object is taken over.</summary>
internal sealed record ViewRecord(int ViewId, int CreatorActor, string ResourcePath, Vector3 Position, Quaternion Rotation, long Sequence, bool Transferable)
{
    public int OwnerActor { get; set; }
}

/// <summary>A buffered call, kept as the exact message peers received.</summary>
internal readonly record struct BufferedRpc(int ViewId, int SenderActor, byte[] Message);
