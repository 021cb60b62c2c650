namespace Islefall.Game.Services;

/// <summary>A room as the lobby lists it, or the room this peer is in.</summary>
public readonly record struct RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible);
