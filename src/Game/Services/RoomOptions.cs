namespace Islefall.Game.Services;

/// <summary>Options of a room to create.</summary>
public sealed record RoomOptions(int MaxPlayers, bool IsVisible = true, bool IsOpen = true);
