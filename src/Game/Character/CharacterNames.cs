using Islefall.Platform.Time;

namespace Islefall.Game.Character;

/// <summary>Names, tags and layers the character looks for in its own tree and in the world.</summary>
public static class CharacterNames
{
    public const string LocalPrefix = "LocalPlayer";
    public const string RemotePrefix = "RemotePlayer";

    /// <summary>In a room a player without a profile name is called this and its actor number.</summary>
    public const string UnnamedPrefix = "Player";

    public const string ShotGun = "remmington";
    public const string AxeHolster = "axeHolster";
    public const string HandGunHolster = "deagleHolster";
    public const string LeftHolster = "leftHolster";
    public const string RightHolster = "rightHolster";

    /// <summary>The name of an object the slide into cover heads for.</summary>
    public const string WallName = GameTags.Wall;
    /// <summary>Scenes of the waiting areas, where the camera stays close.</summary>
    public static readonly string[] WaitingScenes = { SceneNames.Wait, SceneNames.WaitOffline };
}
