namespace Islefall.Game.Services;

/// <summary>A request the room service refused: which one, on which view (0 for room requests), and why.</summary>
public readonly record struct RefusedRequest(string Request, int ViewId, RoomFailure Cause, string Message);
