namespace Islefall.Game;

/// <summary>Every tag the game puts on its objects and tests for, written once.</summary>
public static class GameTags
{
    public const string Player = "Player";

    /// <summary>The older offline player's trigger volume, which opens the older crate.</summary>
    public const string PlayerTrigger = "PlayerTrigger";
    public const string Enemy = "Enemy";
    public const string DownCreat = "DownCreat";
    public const string Plane = "Plane";
    public const string Head = "Head";
    public const string Wall = "wall";
    public const string JumpUpZone = "jumpUpZone";
    public const string Glider = "glider";
    public const string Horse = "horse";
    public const string CarDoor = "carDoor";
    public const string Bike = "bike";
    public const string DoorFront = "doorFront";
    public const string DoorBack = "doorBack";
    public const string Environment = "Environment";
}
