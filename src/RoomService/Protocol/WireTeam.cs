namespace Islefall.RoomService.Protocol;

/// <summary>The game's team enumeration as the protocol carries it: its integer value in one byte.</summary>
public readonly record struct WireTeam(byte Value);
