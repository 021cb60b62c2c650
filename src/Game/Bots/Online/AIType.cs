namespace Islefall.Game.Bots.Online;

/// <summary>An online bot's difficulty: how it behaves while shooting and how readily it turns on whoever hit it.</summary>
public enum AIType
{
    Low = 0,
    Mid = 1,
    High = 2,
}
