namespace Islefall.RoomService.Directory;

/// <summary>A live room server as the directory knows it.</summary>
public sealed record DirectoryServer(string Id, string Host, int Port, int Rooms, int Players, int MaxRooms)
{
    /// <summary>True when it may take another room.</summary>
    public bool HasRoom => Rooms < MaxRooms;
}
