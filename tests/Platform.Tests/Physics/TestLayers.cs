namespace Islefall.Platform.Tests.Physics;

/// <summary>Layer numbers for the engine's physics tests, the game's values, so the fixtures look like the game's scenes.</summary>
internal static class TestLayers
{
    public const int SoftGround = 9;
    public const int Enemy = 10;
    public const int MarklessGround = 13;
    public const int Walkable = 15;
    public const int NoZoneGround = 18;
}
