namespace Islefall.Game;

/// <summary>Side of a contestant; travels in RPCs as its integer value.</summary>
public enum Team
{
    /// <summary>A human player.</summary>
    Player = 0,
    /// <summary>A bot.</summary>
    AI = 1,
    /// <summary>Anything else.</summary>
    Other = 2,
}
