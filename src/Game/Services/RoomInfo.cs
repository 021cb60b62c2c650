namespace Islefall.Game.Services;

/// <summary>A room as the lobby lists it, or the room this peer is in.</summary>
public readonly record struct RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible);

/// <summary>Options of a room to create.</summary>
public sealed record RoomOptions(int MaxPlayers, bool IsVisible = true, bool IsOpen = true);
