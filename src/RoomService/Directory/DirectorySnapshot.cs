namespace Islefall.RoomService.Directory;

/// <summary>What the directory held at one read: the live servers and the rooms on them. Never changed once published.</summary>
public sealed record DirectorySnapshot(IReadOnlyList<DirectoryServer> Servers, IReadOnlyList<DirectoryRoom> Rooms)
{
    /// <summary>Nothing known yet.</summary>
    public static readonly DirectorySnapshot Empty = new([], []);

    /// <summary>True when both hold the same servers and rooms with the same figures.</summary>
    public bool SameAs(DirectorySnapshot other) => Servers.SequenceEqual(other.Servers) && Rooms.SequenceEqual(other.Rooms);
}
