namespace Islefall.Game.Character;

/// <summary>A ground item near the character, for finding one's way to loot in recorded runs.</summary>
public sealed record NearbyItem(string Kind, float[] Position, float Distance);
