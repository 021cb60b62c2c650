namespace Islefall.Content.Island;

/// <summary>Tags the island's objects carry; later game code tests them by these exact texts.</summary>
public static class IslandTags
{
    public const string Wall = "wall";
    public const string JumpUpZone = "jumpUpZone";
    public const string DoorFront = "doorFront";
    public const string DoorBack = "doorBack";
    public const string Environment = "Environment";
    public const string Untagged = "Untagged";
}
