using System.Globalization;

namespace Islefall.RoomService.Directory;

/// <summary>One room as the directory lists it: where it lives and how full it is.</summary>
public readonly record struct DirectoryRoom(string Name, string ServerId, int Players, int MaxPlayers, bool IsOpen, bool IsVisible)
{
    /// <summary>The value stored under the room's name in its server's room hash.</summary>
    internal string Encode() => string.Create(CultureInfo.InvariantCulture, $"{Players}|{MaxPlayers}|{(IsOpen ? 1 : 0)}|{(IsVisible ? 1 : 0)}");

    /// <summary>Reads a stored value; false for anything not written by <see cref="Encode"/>.</summary>
    internal static bool TryDecode(string name, string serverId, string? value, out DirectoryRoom room)
    {
        room = default;
        var parts = value?.Split('|');
        if (parts is not { Length: 4 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var players)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var max))
            return false;
        room = new DirectoryRoom(name, serverId, players, max, parts[2] == "1", parts[3] == "1");
        return true;
    }
}
