namespace Islefall.Game.AirDrops;

/// <summary>Where the online game loads the networked crates and explosions from.</summary>
public static class AirDropPaths
{
    public const string Paradrop = "GameProps/Paradrop/";
    public const string BombPre = "GameProps/BombPre/";
}
