namespace Islefall.Game.Bots;

/// <summary>Whether the machine's system language is a Chinese one.</summary>
public enum LanHomeType
{
    China = 0,
    English = 1,
}
